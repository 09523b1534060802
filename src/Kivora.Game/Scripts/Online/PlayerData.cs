namespace Kivora.Game;

/// <summary>One entry of the online ranking.</summary>
public class PlayerData
{
    public string NickName = null!;
    public int Score;
    public float Average;
}
