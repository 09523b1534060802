namespace Kivora.Tools.ClipGen;

/// <summary>A public-domain tune as written in melodies.txt: its opening and a later section, with chords.</summary>
public sealed class WrittenMelody
{
    public string Name = "";
    public double Tempo = 100;
    public double Meter = 4;
    public int Lead;
    public string Band = "kids";
    public List<NoteEvent> Opening = [];
    public List<Chord> OpeningChords = [];
    public double OpeningLength;
    public List<NoteEvent> Later = [];
    public double LaterLength;
    public List<Chord> LaterChords = [];
    /// <summary>Further voices that join the later section (a round or a canon).</summary>
    public List<List<NoteEvent>> LaterVoices = [];

    public static double LengthOf(List<NoteEvent> notes) => notes.Count == 0 ? 0 : notes.Max(n => n.Start + n.Length);
    public static double LengthOf(List<Chord> chords) => chords.Count == 0 ? 0 : chords.Max(c => c.Start + c.Length);
}
