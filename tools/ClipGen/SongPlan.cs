/*
 * Fixes the random choices for one composed song so that the same song, style and salt give the
 * same plan on each run. Program calls Create with rising salts and uses SoundsLike to reject a
 * plan too close to a playlist neighbour. Once accepted, the plan is handed to Composer for both
 * the intro and the chorus clip, which keeps the two in one key and tempo.
 */
using Kivora.Tools.CatalogueGen;

namespace Kivora.Tools.ClipGen;

/// <summary>The seeded choices that make one composed song: tempo, key, harmony, instruments, grooves.</summary>
public sealed class SongPlan
{
    public required int SongId;
    public required GenreStyle Style;
    public int Salt;
    public int Tempo;
    public int Key;
    public bool Minor;
    public bool Yonanuki;
    public string VerseProgression = "", ChorusProgression = "";
    public int Lead;
    public Voice VerseComp, ChorusComp, Extra;
    public BassLine Bass;
    public int Pad;
    public string VerseDrums = "", ChorusDrums = "";
    public int IntroKind;
    public int MelodySeed;

    public static SongPlan Create(SourceSong song, GenreStyle style, int salt)
    {
        // Song 11001 gets seed 87116919 with salt 0 and 87221648 with salt 1. The draws below
        // share this one sequence, so adding, removing or moving one changes each choice after it.
        // Large ids wrap round instead of throwing.
        var rng = new Random(unchecked(song.Id * 7919 + salt * 104729));
        var minor = rng.NextDouble() < style.MinorChance;
        var plan = new SongPlan
        {
            SongId = song.Id, Style = style, Salt = salt,
            Tempo = rng.Next(style.TempoMin, style.TempoMax + 1),
            Key = rng.Next(12),
            Minor = minor,
            Yonanuki = rng.NextDouble() < style.YonanukiChance,
        };
        plan.VerseProgression = Pick(rng, minor ? style.VerseMinor : style.VerseMajor);
        plan.ChorusProgression = Pick(rng, minor ? style.ChorusMinor : style.ChorusMajor);
        plan.Lead = Pick(rng, style.Leads);
        plan.VerseComp = Pick(rng, style.Comps);
        plan.ChorusComp = Pick(rng, style.ChorusComps);
        plan.Extra = Pick(rng, style.Extras);
        plan.Bass = Pick(rng, style.Basses);
        plan.Pad = Pick(rng, style.Pads);
        plan.VerseDrums = Pick(rng, style.VerseDrums);
        plan.ChorusDrums = Pick(rng, style.ChorusDrums);
        plan.IntroKind = Pick(rng, style.IntroKinds);
        plan.MelodySeed = rng.Next();
        return plan;
    }

    /// <summary>Two songs sound alike when tempo and key nearly match, or when they share lead, harmony and pace.</summary>
    public bool SoundsLike(SongPlan other) =>
        (Math.Abs(Tempo - other.Tempo) < 6 && Key == other.Key && Minor == other.Minor)
        || (Lead == other.Lead && VerseProgression == other.VerseProgression && ChorusProgression == other.ChorusProgression
            && Math.Abs(Tempo - other.Tempo) < 12);

    /// <summary>
    /// Semitones above the key note. The five-note forms drop the fourth and seventh degrees: major
    /// loses 5 and 11, natural minor loses 5 and 10.
    /// </summary>
    public int[] ScaleSteps => (Minor, Yonanuki) switch
    {
        (true, true) => [0, 2, 3, 7, 8],
        (false, true) => [0, 2, 4, 7, 9],
        (true, false) => [0, 2, 3, 5, 7, 8, 10],
        _ => [0, 2, 4, 5, 7, 9, 11],
    };

    public override string ToString() =>
        $"{SongId} {Style.Name} {Tempo}bpm key {Key}{(Minor ? "m" : "")}{(Yonanuki ? " yonanuki" : "")} lead {Lead} [{VerseProgression}] [{ChorusProgression}] intro {IntroKind}";

    /// <summary>
    /// Takes one draw whatever the array's length, so a longer list does not shift the later
    /// choices.
    /// </summary>
    static T Pick<T>(Random rng, T[] options) => options.Length == 0 ? throw new InvalidOperationException("empty style option") : options[rng.Next(options.Length)];
}
