/*
 * InProgress until a request ends, then Success or a failure kind.
 */
namespace Kivora.Engine;

public enum WebResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }
