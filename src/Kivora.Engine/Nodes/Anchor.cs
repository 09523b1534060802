namespace Kivora.Engine;

/// <summary>A reference point of the parent rect, used by <see cref="RectTransform.Place"/>.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
