namespace Kivora.Game;

/// <summary>The outer object of every catalogue file: its records sit under "songs".</summary>
public class Wrapper<T>
{
    public List<T> songs = null!;
}
