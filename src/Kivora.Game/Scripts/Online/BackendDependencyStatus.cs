/*
 * Tells whether what the backend depends on can be used.
 */
namespace Kivora.Game;

public enum BackendDependencyStatus
{
    Available,
    Unavailable,
}
