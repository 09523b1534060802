namespace Kivora.Engine;

/// <summary>A component that arranges its node or children once per frame after updates.</summary>
public interface ILayoutElement
{
    void ApplyLayout();
}
