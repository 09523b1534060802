/*
 * Tells InputDispatcher which handler runs and which InputEvent fields matter.
 */
namespace Kivora.Engine;

public enum InputEventKind { PointerDown, PointerUp, PointerMove, Wheel, KeyDown, KeyUp, Text }
