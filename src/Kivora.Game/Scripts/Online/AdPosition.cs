/*
 * Screen edge handed to CreateBanner; AdUnitBanner asks for Bottom.
 */
namespace Kivora.Game;

public enum AdPosition
{
    Top,
    Bottom,
}
