/*
 * Wraps one integer list, never null on a fresh instance.
 */
namespace Kivora.Game;

public class FavoriteSongs
{
    public List<int> favoriteSongs = new();
}
