/*
 * Tells which value a PrefValue carries, and so how it is stored.
 */
namespace Kivora.Engine;

public enum PrefKind { Int, Float, String }
