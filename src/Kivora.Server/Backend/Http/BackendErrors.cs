/*
 * Builds the exceptions that endpoints, body reading and database rules throw to refuse a request,
 * pairing an HTTP status with a stable code and a message. The methods return the exception and do
 * not throw it, so a caller must write throw in front. BackendErrorFilter later copies status,
 * code and message into the JSON response, and sends RetryAfterSeconds as the Retry-After header
 * when it is set.
 */
namespace Kivora.Server.Backend.Http;

/// <summary>The errors the backend answers with; one place so codes and statuses stay consistent.</summary>
public static class BackendErrors
{
    /// <summary>
    /// The detail finishes the sentence, so callers pass a fragment such as "the body is empty." or
    /// a parser message.
    /// </summary>
    public static BackendException InvalidJson(string detail) =>
        new(StatusCodes.Status400BadRequest, "INVALID_JSON", "The request body is not valid JSON: " + detail);

    public static BackendException InvalidArgument(string message) =>
        new(StatusCodes.Status400BadRequest, "INVALID_ARGUMENT", message);

    /// <summary>
    /// Used by NodeValidator for the document a write would produce, whereas InvalidArgument covers
    /// malformed request fields and query values.
    /// </summary>
    public static BackendException ValidationFailed(string message) =>
        new(StatusCodes.Status400BadRequest, "VALIDATION_FAILED", message);

    public static BackendException InvalidPath(string message) =>
        new(StatusCodes.Status400BadRequest, "INVALID_PATH", message);

    /// <summary>
    /// Shares its code with the answer BackendErrorFilter gives when the web server itself reports
    /// status 413, so clients handle one case.
    /// </summary>
    public static BackendException BodyTooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, "BODY_TOO_LARGE", $"The request body is larger than {limit} bytes.");

    public static BackendException UnsupportedMediaType() =>
        new(StatusCodes.Status415UnsupportedMediaType, "UNSUPPORTED_MEDIA_TYPE", "The request body must be application/json.");

    public static BackendException Unauthenticated() =>
        new(StatusCodes.Status401Unauthorized, "UNAUTHENTICATED", "Sign in first: the request carries no valid access token.");

    /// <summary>
    /// Has its own code beside UNAUTHENTICATED so that a client can tell when refreshing is enough
    /// and when a new sign-in is needed.
    /// </summary>
    public static BackendException TokenExpired() =>
        new(StatusCodes.Status401Unauthorized, "TOKEN_EXPIRED", "The access token has expired; refresh it.");

    public static BackendException InvalidRefreshToken() =>
        new(StatusCodes.Status401Unauthorized, "INVALID_REFRESH_TOKEN", "The refresh token is unknown or has expired; sign in again.");

    /// <summary>One answer for an unknown e-mail and a wrong password, so neither tells which accounts exist.</summary>
    public static BackendException WrongPassword() =>
        new(StatusCodes.Status401Unauthorized, "WRONG_PASSWORD", "The e-mail address or the password is wrong.");

    public static BackendException UserGone() =>
        new(StatusCodes.Status401Unauthorized, "USER_NOT_FOUND", "The signed-in account no longer exists.");

    public static BackendException EmailExists() =>
        new(StatusCodes.Status409Conflict, "EMAIL_EXISTS", "This e-mail address is already linked to an account.");

    public static BackendException AlreadyLinked() =>
        new(StatusCodes.Status409Conflict, "ALREADY_LINKED", "This account already has an e-mail credential.");

    public static BackendException PermissionDenied() =>
        new(StatusCodes.Status403Forbidden, "PERMISSION_DENIED", "This account may not access that path.");

    public static BackendException Busy() =>
        new(StatusCodes.Status429TooManyRequests, "BUSY", "The server is busy signing in other players; try again shortly.")
        { RetryAfterSeconds = 1 };

    /// <summary>
    /// Thrown by JsonDatabase.SetAsync before the store is touched, when a catalogue is loaded and
    /// lacks the id.
    /// </summary>
    public static BackendException UnknownPlaylist() =>
        new(StatusCodes.Status403Forbidden, "UNKNOWN_PLAYLIST", "Rankings are kept only for the playlists of the catalogue.");

    /// <summary>
    /// Rounds up so that a client is not told to return too early: 61.4 seconds becomes 62, and
    /// zero or less becomes 1.
    /// </summary>
    public static BackendException TooManyAttempts(TimeSpan wait) =>
        new(StatusCodes.Status429TooManyRequests, "TOO_MANY_ATTEMPTS",
            "Too many failed sign-ins; try again later.")
        { RetryAfterSeconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) };
}
