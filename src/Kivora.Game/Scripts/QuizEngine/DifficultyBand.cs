namespace Kivora.Game;

/// <summary>The song ranks a run admits, both ends included.</summary>
public readonly record struct DifficultyBand(int Min, int Max)
{
    public bool Admits(Songs s) => s.rank >= Min && s.rank <= Max;

    /// <summary>The admitted songs in their order.</summary>
    public List<Songs> Filter(List<Songs> songs) => songs.Where(Admits).ToList();

    /// <summary>The band of the modes without level buttons: every rank up to the class's ceiling.</summary>
    public static DifficultyBand ForClass(int classCode) => new(0, classCode switch
    {
        >= 0 and <= 2 => 0,
        >= 3 and <= 8 => 1,
        >= 9 and <= 14 => 2,
        _ => 3,
    });
}
