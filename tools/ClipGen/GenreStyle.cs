namespace Kivora.Tools.ClipGen;

/// <summary>The sound of a genre: tempo range, harmony, instruments, grooves and how busy the tune is.</summary>
public sealed class GenreStyle
{
    public required string Name;
    public int TempoMin, TempoMax;
    public double MinorChance;
    /// <summary>Chance of the five-note scale without fourth and seventh that enka and kayō melodies use.</summary>
    public double YonanukiChance;
    public string[] VerseMajor = [], ChorusMajor = [], VerseMinor = [], ChorusMinor = [];
    public int[] Leads = [];
    public Voice[] Comps = [], ChorusComps = [], Extras = [];
    public BassLine[] Basses = [];
    /// <summary>Pad programmes; -1 means no pad.</summary>
    public int[] Pads = [-1];
    /// <summary>Drum pattern names; an empty name leaves that section without drums.</summary>
    public string[] VerseDrums = [], ChorusDrums = [];
    /// <summary>0 long notes, 1 song-like, 2 busy, 3 rap-like repeated notes.</summary>
    public int Density, ChorusDensity;
    public double Swing;
    /// <summary>0 band plays the hook, 1 keys alone first, 2 drums first, 3 pad swell first.</summary>
    public int[] IntroKinds = [0];
}
