/*
 * Holds a list of integer favourites, empty from the start.
 */
namespace Kivora.Game;

public class Favorite
{
    public List<int> favoriteList = new();
}
