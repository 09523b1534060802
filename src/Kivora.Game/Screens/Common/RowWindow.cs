using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Sits on an in-view list's container and lets the list make and hide its rows after each frame's scrolling.</summary>
public sealed class RowWindow : Component, ILayoutElement
{
    public RowList? list;

    public void ApplyLayout() => list?.PlaceRows();
}
