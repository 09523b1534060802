using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Marks a modal dialog's root: keyboard focus stays inside the topmost one shown.</summary>
public sealed class DialogRoot : Component
{
}
