/*
 * Severity that decides whether Log echoes to standard output or error.
 */
namespace Kivora.Engine;

public enum LogLevel { Info, Error }
