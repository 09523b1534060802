/*
 * Holds the tables from which composed songs are drawn: for each style tag a tempo range, chances,
 * instrument programmes, chord progressions and step patterns. Program looks up a song's style in
 * All and hands the entry to SongPlan.Create, which draws one option from each list that applies,
 * using a generator seeded by song id and salt. Patterns and progressions shared by several styles
 * sit in the named constants and arrays, while the others are written inline. Nothing here parses
 * those strings; they are passed on as written. Options are chosen by position, so adding,
 * removing or reordering them can change songs already in the catalogue.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>The genres of the catalogue's composed songs, keyed by the style tag of songs.txt.</summary>
public static class StyleBook
{
    /// <summary>
    /// Patterns for the Voice entries, one character per step and 16 steps in each constant; keep
    /// that length when editing, since a dropped character moves every later step. Counting from 0,
    /// Quarters has its x at steps 0, 4, 8 and 12, and Offbeat has the same spacing moved by two,
    /// at 2, 6, 10 and 14. Arp8 fills every second step, while Arp16 fills all sixteen and so is
    /// twice as dense. Several styles share most of these: a change to Cutting reaches both idol80
    /// and citypop, and one to PowerPalm reaches anime and rock. For a change to one style only,
    /// write the pattern inline there.
    /// </summary>
    const string Arp8 = "0.1.2.3.4.3.2.1.", Arp16 = "0123432101234321", Power8 = "p.p.p.p.p.p.p.p.", PowerPalm = "p...p.p.p...p.p.",
        Halves = "x-------x-------", Quarters = "x---x---x---x---", Offbeat = "..x...x...x...x.", Strum = "x..xx.x.x..xx.x.",
        StrumFull = "x.xxx.xxx.xxx.xx", Stab = "x..x..x...x.x...", Cutting = "x.xxx.xx.xx.x.xx", Eighths = "x.x.x.x.x.x.x.x.";
    /// <summary>
    /// Patterns for the BassLine entries, again 16 steps each, but with letters of their own, so
    /// they are not interchangeable with the Voice patterns above. Each BassLine takes a programme
    /// and two patterns, and the same constant may fill both places, as BFunk does in citypop. B8
    /// and BOct have the same rhythm, a letter on every second step, and differ only in that BOct
    /// alternates r with o. BQuarter, BRootFifth and BWalk likewise share steps 0, 4, 8 and 12 and
    /// differ in their letters. Swapping constants within such a group therefore changes the
    /// letters but keeps the rhythm.
    /// </summary>
    const string B8 = "r.r.r.r.r.r.r.r.", BOct = "r.o.r.o.r.o.r.o.", BQuarter = "r...r...r...r...", BSync = "r..r..r...r..r..",
        BRootFifth = "r...f...r...f...", BWhole = "r---------------", BHalf = "r-------r-------", BWalk = "r...t...f...t...",
        BFunk = "r.or..r.o.r..ro.";

    /// <summary>
    /// These four arrays must stay above All: static fields are initialised in the order they are
    /// written, so All would read null from an array declared below it. Each string is four chords
    /// in Roman numerals relative to the key, lower case for minor, separated by single spaces; in
    /// C, "I V vi IV" is C, G, Am, F. SongPlan.SoundsLike compares the strings exactly, so the same
    /// chords spelt or spaced differently would count as a different progression. The vtuber, pop
    /// and drama styles use this list, and an edit here reaches all three.
    /// </summary>
    static readonly string[] PopVerse = ["I V vi IV", "I vi IV V", "IV V iii vi", "I iii IV V", "vi IV I V"];
    /// <summary>
    /// Major-key chorus progressions for the same three styles, vtuber, pop and drama. Verse and
    /// chorus are drawn independently, so a song can get the same progression for both: three
    /// strings, "IV V iii vi", "I V vi IV" and "vi IV I V", stand in both lists, which makes 3 of
    /// the 25 verse and chorus pairings identical. Keep that in mind when adding an entry already
    /// present in PopVerse. In C, "IV V iii vi" is F, G, Em, Am, which opens away from the home
    /// chord, as do all entries here but "I V vi IV".
    /// </summary>
    static readonly string[] PopChorus = ["IV V iii vi", "I V vi IV", "IV V I vi", "vi IV I V", "IV iii ii V"];
    /// <summary>
    /// Minor-key verse progressions, used by anime, vtuber, pop, drama, western and idol80; the
    /// other styles write their own. A leading b lowers the degree by a semitone from the major
    /// scale, so the numerals are still counted from a major scale on the key note: in A minor, "i
    /// bVI bVII i" is Am, F, G, Am and bIII is C. Each entry opens on i, which sets the minor key
    /// at once. SongPlan.Create reads this list only when the minor draw succeeds, yet it needs at
    /// least one entry, because Pick throws on an empty array.
    /// </summary>
    static readonly string[] MinorVerse = ["i bVI bVII i", "i bVII bVI bVII", "i iv bVII bIII", "i bVI bIII bVII"];
    /// <summary>
    /// Minor-key chorus progressions for the same six styles as MinorVerse. Three of the four open
    /// away from i, and "bVI bVII V i" uses a major V to lead back to it: in A minor that is F, G,
    /// E, Am. The fourth, "i bVI bIII bVII", is also in MinorVerse, so 1 of the 16 verse and chorus
    /// pairings repeats the same chords. Pick scales its draw by the array's length, so a fifth
    /// entry would move some songs to another chorus while leaving the draws for lead, bass and
    /// drums as they are, unless the new plan then needs another salt.
    /// </summary>
    static readonly string[] MinorChorus = ["bVI bVII i i", "bVI bVII V i", "iv bVII bIII bVI", "i bVI bIII bVII"];

    /// <summary>
    /// Keyed by Name, matched exactly including case, so a tag in songs.txt must be spelt as it is
    /// here; Program stops with exit code 2 when a song without a written melody has an unknown
    /// one. Two entries with the same Name make ToDictionary throw, and the class then fails on
    /// first use. The option lists SongPlan draws from must each hold at least one entry. Repeating
    /// a value gives it more weight: ballad has IntroKinds [1, 1, 3], so 1 comes up about two times
    /// in three. A Pads value of -1 is drawn with the same chance as its neighbours.
    /// </summary>
    public static readonly Dictionary<string, GenreStyle> All = new[]
    {
        new GenreStyle
        {
            // Both tempo limits are included, since SongPlan asks for Next(158, 187): 29 possible
            // tempos here. MinorChance 0.45 makes about 45 songs in 100 minor, and that draw
            // decides which pair of progression lists is used. The width of the range affects the
            // re-rolls in Program: with the same key and mode, 160 and 165 bpm count as alike,
            // while 160 and 166 do not by that test. A narrow style such as hiphop, with 15 tempos
            // from 84 to 98, therefore clashes more readily within a playlist than this one. The
            // same holds for a short Leads list, through the second test in SoundsLike.
            Name = "anime", TempoMin = 158, TempoMax = 186, MinorChance = 0.45,
            VerseMajor = ["vi IV V I", "I V vi iii", "IV V iii vi", "vi V IV V"], ChorusMajor = ["IV V iii vi", "IV V I vi", "I V vi IV", "IV V vi I"],
            VerseMinor = MinorVerse, ChorusMinor = MinorChorus,
            Leads = [81, 30, 85, 62, 80, 29],
            Comps = [new(30, PowerPalm, 55), new(0, Arp8, 60), new(29, PowerPalm, 55)],
            ChorusComps = [new(30, Power8, 55), new(0, Quarters, 62)],
            Basses = [new(34, B8, B8), new(38, B8, BOct)], Pads = [48, 50, -1],
            Extras = [new(48, Halves, 64), new(81, Arp16, 60), new(61, "x..x..x.........", 62)],
            VerseDrums = ["fast", "rock8"], ChorusDrums = ["fastride", "rock8open", "fast"], Density = 2, ChorusDensity = 1, IntroKinds = [0, 2, 3],
        },
        new GenreStyle
        {
            Name = "vocaloid", TempoMin = 150, TempoMax = 198, MinorChance = 0.6,
            VerseMajor = ["vi IV V I", "IV V iii vi", "vi V IV V"], ChorusMajor = ["IV V iii vi", "IV V vi vi"],
            VerseMinor = ["i bVI bVII i", "i bVII bVI V", "i iv bVII bIII"], ChorusMinor = ["bVI bVII i i", "iv bVII bIII bVI", "bVI bVII V i"],
            Leads = [80, 81, 84, 54, 85],
            Comps = [new(0, Arp16, 60), new(4, Stab, 62)], ChorusComps = [new(0, Eighths, 62), new(30, Power8, 55)],
            Basses = [new(38, B8, BOct), new(39, BSync, B8)], Pads = [50, 90, -1],
            Extras = [new(81, "0123401234012340", 64), new(80, "0.2.4.2.0.2.4.2.", 64)],
            VerseDrums = ["fourfloor", "fast"], ChorusDrums = ["fast", "disco"], Density = 2, ChorusDensity = 2, IntroKinds = [0, 3, 2],
        },
        new GenreStyle
        {
            Name = "dance", TempoMin = 98, TempoMax = 128, MinorChance = 0.4,
            VerseMajor = ["I V vi IV", "vi IV I V", "IV I V vi"], ChorusMajor = ["IV V iii vi", "vi IV I V", "IV V I I"],
            VerseMinor = ["i bVI bIII bVII", "i iv bVI bVII"], ChorusMinor = ["bVI bVII i i", "iv bVI bVII i"],
            Leads = [85, 54, 12, 80, 87],
            Comps = [new(4, Offbeat, 62), new(12, "0.2.1.3.0.2.1.3.", 66)], ChorusComps = [new(90, Stab, 62), new(4, "x.x...x.x.x...x.", 62)],
            Basses = [new(39, BSync, "r..r..r.r..r..r."), new(38, "r.......r..r....", BOct)], Pads = [89, 90, -1],
            Extras = [new(12, Arp8, 72), new(81, "x..x..x...x.....", 64)],
            VerseDrums = ["trap", "pop8"], ChorusDrums = ["fourfloor", "pop16"], Density = 1, ChorusDensity = 1, IntroKinds = [1, 3, 0],
        },
        new GenreStyle
        {
            Name = "vtuber", TempoMin = 128, TempoMax = 160, MinorChance = 0.3,
            VerseMajor = PopVerse, ChorusMajor = PopChorus, VerseMinor = MinorVerse, ChorusMinor = MinorChorus,
            Leads = [80, 82, 81, 85],
            Comps = [new(80, Arp8, 60), new(4, "x..x..x.x..x..x.", 62)], ChorusComps = [new(90, Eighths, 62)],
            Basses = [new(38, BOct, BOct), new(39, B8, B8)], Pads = [50, -1],
            Extras = [new(80, "0123012301230123", 66), new(9, "0...2...4...2...", 72)],
            VerseDrums = ["fourfloor", "pop16"], ChorusDrums = ["disco", "fourfloor"], Density = 2, ChorusDensity = 1, IntroKinds = [0, 3],
        },
        new GenreStyle
        {
            Name = "pop", TempoMin = 92, TempoMax = 132, MinorChance = 0.2,
            VerseMajor = PopVerse, ChorusMajor = PopChorus, VerseMinor = MinorVerse, ChorusMinor = MinorChorus,
            Leads = [85, 73, 25, 56, 68, 4, 22],
            Comps = [new(25, Strum, 62), new(0, Quarters, 62), new(4, Arp8, 60)], ChorusComps = [new(25, StrumFull, 62), new(0, Eighths, 62)],
            Basses = [new(33, "r...r...r...r..r", B8), new(33, "r..r..r.r...r...", BOct)], Pads = [48, 49, 89],
            Extras = [new(48, Halves, 66), new(11, "0.2.4.2.0.2.4.2.", 74)],
            VerseDrums = ["pop8", "ballad"], ChorusDrums = ["pop8", "pop16"], Density = 1, ChorusDensity = 1, IntroKinds = [1, 0, 3],
        },
        new GenreStyle
        {
            Name = "ballad", TempoMin = 64, TempoMax = 84, MinorChance = 0.25,
            VerseMajor = ["I V vi iii", "I iii IV V", "IV V iii vi", "I vi IV V"], ChorusMajor = ["IV V iii vi", "IV V I vi", "vi IV I V", "IV iii ii V"],
            VerseMinor = ["i bVI bIII bVII", "i iv bVII bIII"], ChorusMinor = ["bVI bVII i i", "iv bVII bIII bVI"],
            Leads = [73, 40, 85, 68, 65, 0, 22, 75],
            Comps = [new(0, Arp8, 60), new(4, "0...1...2...3...", 60), new(24, "0.1.2.3.0.1.2.3.", 60)],
            ChorusComps = [new(0, Quarters, 62), new(0, Arp8, 60)],
            Basses = [new(35, BWhole, BHalf), new(33, "r-------f-------", BQuarter)], Pads = [49, 48, 89, -1],
            Extras = [new(49, "x---------------", 68), new(46, "0123401234012340", 60)],
            VerseDrums = ["", "ballad"], ChorusDrums = ["balladfull", "ballad"], Density = 0, ChorusDensity = 0, IntroKinds = [1, 1, 3],
        },
        new GenreStyle
        {
            Name = "drama", TempoMin = 76, TempoMax = 126, MinorChance = 0.3,
            VerseMajor = PopVerse, ChorusMajor = PopChorus, VerseMinor = MinorVerse, ChorusMinor = MinorChorus,
            Leads = [0, 40, 85, 73, 4, 65],
            Comps = [new(0, Arp8, 60), new(25, Strum, 62), new(4, Arp8, 60)], ChorusComps = [new(0, Quarters, 62), new(25, StrumFull, 62)],
            Basses = [new(33, BHalf, BQuarter), new(35, BWhole, B8)], Pads = [49, 48],
            Extras = [new(48, Halves, 66), new(40, "0...2...4...2...", 70)],
            VerseDrums = ["ballad", "pop8"], ChorusDrums = ["balladfull", "pop8"], Density = 1, ChorusDensity = 0, IntroKinds = [1, 3, 0],
        },
        new GenreStyle
        {
            Name = "kpop", TempoMin = 98, TempoMax = 128, MinorChance = 0.6,
            VerseMajor = ["vi IV I V", "I V vi IV"], ChorusMajor = ["IV V vi vi", "vi IV I V"],
            VerseMinor = ["i bVII bVI bVII", "i iv bVI bVII", "i bIII bVII iv"], ChorusMinor = ["bVI bVII i i", "i bVI bIII bVII", "iv bVI bVII i"],
            Leads = [81, 87, 85, 54, 62],
            Comps = [new(90, Stab, 62), new(4, "..x...x...x..x..", 62)], ChorusComps = [new(90, "x.xx.x.xx.xx.x.x", 62), new(62, "x..x..x...x.....", 62)],
            Basses = [new(38, "r-......r..r....", BSync), new(39, "r..r..r...r.r...", B8)], Pads = [90, 95, 50],
            Extras = [new(81, "0.2.4.2.0.2.4.2.", 66), new(62, "x..x..x.........", 62)],
            VerseDrums = ["trap", "boombap2"], ChorusDrums = ["fourfloor", "trap"], Density = 2, ChorusDensity = 1, IntroKinds = [0, 3, 2],
        },
        new GenreStyle
        {
            Name = "western", TempoMin = 96, TempoMax = 140, MinorChance = 0.25,
            VerseMajor = ["I V vi IV", "I IV I V", "I bVII IV I", "I vi IV V"], ChorusMajor = ["IV V I vi", "I V vi IV", "IV I V I"],
            VerseMinor = MinorVerse, ChorusMinor = MinorChorus,
            Leads = [29, 22, 4, 56, 65, 25, 85],
            Comps = [new(27, Strum, 60), new(0, Quarters, 62), new(16, Halves, 62)], ChorusComps = [new(29, Power8, 55), new(25, StrumFull, 62)],
            Basses = [new(33, BQuarter, B8), new(34, B8, BOct)], Pads = [48, 16, -1],
            Extras = [new(16, Halves, 62), new(61, "x..x..x.........", 62)],
            VerseDrums = ["rock8", "pop8"], ChorusDrums = ["rock8open", "pop16"], Density = 1, ChorusDensity = 1, IntroKinds = [0, 1, 2],
        },
        new GenreStyle
        {
            Name = "idol", TempoMin = 138, TempoMax = 168, MinorChance = 0.25,
            VerseMajor = ["I V vi IV", "IV V iii vi", "I vi IV V"], ChorusMajor = ["IV V iii vi", "IV V I vi", "I V vi IV"],
            VerseMinor = ["i bVI bVII i", "i iv bVII bIII"], ChorusMinor = ["bVI bVII i i", "bVI bVII V i"],
            Leads = [80, 85, 81, 62, 73],
            Comps = [new(4, Eighths, 62), new(90, Offbeat, 62)], ChorusComps = [new(90, Eighths, 62), new(30, Power8, 55)],
            Basses = [new(38, BOct, BOct), new(34, B8, BOct)], Pads = [50, 48],
            Extras = [new(9, "0.2.4.2.0.2.4.2.", 74), new(48, Halves, 66)],
            VerseDrums = ["fourfloor", "pop8"], ChorusDrums = ["disco", "fourfloor"], Density = 2, ChorusDensity = 1, IntroKinds = [0, 2, 3],
        },
        new GenreStyle
        {
            Name = "idol80", TempoMin = 118, TempoMax = 142, MinorChance = 0.3,
            VerseMajor = ["I vi ii V", "I V vi IV", "IV V iii vi"], ChorusMajor = ["IV V iii vi", "ii V I vi", "IV V I I"],
            VerseMinor = MinorVerse, ChorusMinor = MinorChorus,
            Leads = [62, 80, 71, 5, 56],
            Comps = [new(5, "x..x..x.x..x..x.", 62), new(27, Cutting, 58)], ChorusComps = [new(62, Stab, 62), new(5, Eighths, 64)],
            Basses = [new(38, BOct, BOct), new(33, B8, BOct)], Pads = [50, 48],
            Extras = [new(62, "x..x..x.........", 62), new(11, "0.2.4.2.0.2.4.2.", 72)],
            VerseDrums = ["disco", "pop8"], ChorusDrums = ["disco", "pop16"], Density = 1, ChorusDensity = 1, IntroKinds = [0, 2],
        },
        new GenreStyle
        {
            Name = "rock", TempoMin = 128, TempoMax = 178, MinorChance = 0.45,
            VerseMajor = ["I V vi IV", "I bVII IV I", "vi IV I V", "I IV vi V"], ChorusMajor = ["IV V vi I", "IV V iii vi", "I V vi IV"],
            VerseMinor = ["i bVI bVII i", "i bVII bVI bVII", "i iv bVI bVII"], ChorusMinor = ["bVI bVII i i", "iv bVI bVII i", "bVI bIII bVII iv"],
            Leads = [29, 30, 85, 81],
            Comps = [new(30, PowerPalm, 55), new(29, Power8, 55), new(27, Arp8, 60)], ChorusComps = [new(30, Power8, 55), new(30, "p-p-p-p-p-p-p-p-", 55)],
            Basses = [new(34, B8, B8), new(33, B8, BOct)], Pads = [-1, 16, 48],
            Extras = [new(29, "0.1.2.1.0.1.2.1.", 60), new(18, Halves, 62)],
            VerseDrums = ["rock8", "fast"], ChorusDrums = ["rock8open", "fastride"], Density = 1, ChorusDensity = 1, IntroKinds = [0, 2, 0],
        },
        new GenreStyle
        {
            Name = "hiphop", TempoMin = 84, TempoMax = 98, MinorChance = 0.65, Swing = 0.12,
            VerseMajor = ["ii7 V7 Imaj7 vi7", "Imaj7 vi7 ii7 V7", "IVmaj7 iii7 vi7 vi7"], ChorusMajor = ["IVmaj7 V7 iii7 vi7", "ii7 V7 Imaj7 Imaj7"],
            VerseMinor = ["i bVII bVI bVII", "i7 iv7 i7 iv7", "i bIII iv iv"], ChorusMinor = ["bVI bVII i i", "iv7 bVII7 bIIImaj7 bVImaj7"],
            Leads = [85, 4, 65, 11, 57],
            Comps = [new(4, "x..x......x.....", 58), new(0, "x.......x..x....", 60), new(11, Quarters, 66)], ChorusComps = [new(4, Stab, 60), new(48, Halves, 62)],
            Basses = [new(33, "r......r..r.....", "r..r...r..r..r.."), new(38, "r-.....r..r.....", "r-.....r..r..r..")], Pads = [-1, 89, 48],
            Extras = [new(61, "x..x..x.........", 62), new(11, "0.1.2.3.0.1.2.3.", 70)],
            VerseDrums = ["boombap", "boombap2"], ChorusDrums = ["boombap2", "boombap"], Density = 3, ChorusDensity = 3, IntroKinds = [1, 2],
        },
        new GenreStyle
        {
            Name = "kayo", TempoMin = 96, TempoMax = 136, MinorChance = 0.6, YonanukiChance = 0.5,
            VerseMajor = ["I vi IV V", "I IV V I", "I vi ii V"], ChorusMajor = ["IV V I vi", "IV I V I"],
            VerseMinor = ["i iv V i", "i bVI iv V", "i iv bVII bIII"], ChorusMinor = ["iv V i i", "bVI iv V i", "iv i V i"],
            Leads = [65, 40, 56, 71, 22, 66],
            Comps = [new(27, "..x-..x-..x-..x-", 60), new(0, Quarters, 62), new(21, Quarters, 62)], ChorusComps = [new(48, Halves, 64), new(27, Eighths, 60)],
            Basses = [new(33, BRootFifth, "r.r.f.f.r.r.f.f."), new(32, BWalk, BRootFifth)], Pads = [48, 49],
            Extras = [new(61, "x..x..x.........", 62), new(56, "0...1...2...1...", 70)],
            VerseDrums = ["beguine", "enka", "twist"], ChorusDrums = ["twist", "enka", "pop8"], Density = 1, ChorusDensity = 0, IntroKinds = [0, 1],
        },
        new GenreStyle
        {
            Name = "enka", TempoMin = 66, TempoMax = 96, MinorChance = 0.8, YonanukiChance = 1.0,
            VerseMajor = ["I vi IV V", "I IV V I"], ChorusMajor = ["IV V I I", "IV I V I"],
            VerseMinor = ["i iv V i", "i bVI iv V", "i i iv V"], ChorusMinor = ["iv i V i", "bVI iv V i", "iv V i i"],
            Leads = [77, 106, 40, 65, 110, 22],
            Comps = [new(27, "0...1...2...1...", 60), new(107, "0.1.2.1.0.1.2.1.", 66)], ChorusComps = [new(48, Halves, 64), new(27, "0.1.2.3.2.1.0.1.", 60)],
            Basses = [new(33, "r-------f-------", BRootFifth), new(32, BRootFifth, BRootFifth)], Pads = [48, 49],
            Extras = [new(107, Arp16, 66), new(48, "x---------------", 64)],
            VerseDrums = ["enka", ""], ChorusDrums = ["enka"], Density = 0, ChorusDensity = 0, IntroKinds = [0, 1],
        },
        new GenreStyle
        {
            Name = "toku", TempoMin = 138, TempoMax = 172, MinorChance = 0.45,
            VerseMajor = ["I IV V I", "I V vi IV", "vi IV V I"], ChorusMajor = ["IV V I I", "IV V iii vi", "I IV V I"],
            VerseMinor = ["i bVII bVI bVII", "i iv V i"], ChorusMinor = ["bVI bVII i i", "iv V i i"],
            Leads = [56, 61, 30, 62],
            Comps = [new(30, Power8, 55), new(61, "x..x..x.........", 62)], ChorusComps = [new(30, Power8, 55), new(61, "x...x...x.x.x...", 62)],
            Basses = [new(34, B8, BOct), new(33, B8, B8)], Pads = [48, 61],
            Extras = [new(61, "x..x..x...x.x...", 64), new(56, Arp8, 70)],
            VerseDrums = ["march", "rock8"], ChorusDrums = ["march", "rock8open"], Density = 1, ChorusDensity = 1, IntroKinds = [0, 2],
        },
        new GenreStyle
        {
            Name = "citypop", TempoMin = 100, TempoMax = 122, MinorChance = 0.25,
            VerseMajor = ["Imaj7 vi7 ii7 V7", "IVmaj7 iii7 ii7 Imaj7", "ii7 V7 Imaj7 IVmaj7", "IVmaj7 V7 iii7 vi7"],
            ChorusMajor = ["IVmaj7 V7 iii7 vi7", "ii7 V7 iii7 vi7", "IVmaj7 iii7 vi7 V7"],
            VerseMinor = ["i7 iv7 bVII7 bIIImaj7"], ChorusMinor = ["bVImaj7 bVII7 i7 i7", "iv7 bVII7 bIIImaj7 bVImaj7"],
            Leads = [4, 65, 62, 81, 5, 85],
            Comps = [new(27, Cutting, 56), new(4, "..x...x...x..x..", 60)], ChorusComps = [new(4, Stab, 62), new(27, Cutting, 56)],
            Basses = [new(36, BFunk, BFunk), new(33, BOct, BFunk)], Pads = [50, 48, 89],
            Extras = [new(61, "x..x..x.........", 62), new(62, "..x...x...x.....", 62)],
            VerseDrums = ["disco", "pop16"], ChorusDrums = ["disco", "pop16"], Density = 1, ChorusDensity = 1, IntroKinds = [0, 1, 3],
        },
        new GenreStyle
        {
            Name = "folk", TempoMin = 80, TempoMax = 112, MinorChance = 0.35,
            VerseMajor = ["I IV V I", "I vi IV V", "I V IV I", "I iii IV V"], ChorusMajor = ["IV V I vi", "IV I V I", "IV V iii vi"],
            VerseMinor = ["i iv bVII bIII", "i iv V i"], ChorusMinor = ["iv bVII bIII bVI", "iv V i i"],
            Leads = [22, 73, 40, 85, 75],
            Comps = [new(25, Strum, 62), new(24, Arp8, 60)], ChorusComps = [new(25, StrumFull, 62)],
            Basses = [new(32, "r.......f.......", BRootFifth), new(33, BRootFifth, BQuarter)], Pads = [-1, 48, 21],
            Extras = [new(105, "0.1.2.3.0.1.2.3.", 64), new(48, Halves, 64), new(21, Halves, 64)],
            VerseDrums = ["", "folk"], ChorusDrums = ["folk", "pop8"], Density = 1, ChorusDensity = 0, IntroKinds = [1, 0],
        },
        new GenreStyle
        {
            Name = "gs", TempoMin = 124, TempoMax = 152, MinorChance = 0.35,
            VerseMajor = ["I vi IV V", "I IV I V", "I I IV V"], ChorusMajor = ["IV V I vi", "IV IV I I", "ii V I I"],
            VerseMinor = ["i iv i V", "i bVII bVI V"], ChorusMinor = ["iv V i i", "iv i V i"],
            Leads = [27, 16, 29, 56, 71, 85],
            Comps = [new(16, Halves, 62), new(27, Offbeat, 60)], ChorusComps = [new(16, Quarters, 62), new(27, Eighths, 60)],
            Basses = [new(34, BWalk, "r.t.f.o.r.t.f.o."), new(33, "r...f...o...f...", "r.r.f.f.o.o.f.f.")], Pads = [-1, 16, 48],
            Extras = [new(56, "x..x..x.........", 66), new(27, "0.1.2.1.0.1.2.1.", 64)],
            VerseDrums = ["twist", "rock8"], ChorusDrums = ["twist", "rock8open"], Density = 1, ChorusDensity = 1, IntroKinds = [0, 2],
        },
    }.ToDictionary(s => s.Name);
}
