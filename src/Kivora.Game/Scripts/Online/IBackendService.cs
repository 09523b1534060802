namespace Kivora.Game;

/// <summary>
/// The hosted backend as the game sees it: accounts, the JSON database and push. Every call returns at once
/// with a task; failures surface as <see cref="BackendException"/>, a cancelled request as
/// <see cref="OperationCanceledException"/>. Tasks complete off the main thread.
/// </summary>
public interface IBackendService
{
    /// <summary>The signed-in user, or null.</summary>
    BackendUser? CurrentUser { get; }

    /// <summary>Checks that the backend answers; never throws.</summary>
    Task<BackendDependencyStatus> CheckAndFixDependenciesAsync();

    Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default);

    Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default);

    /// <summary>Adds an e-mail credential to the signed-in anonymous account; the result carries the new provider id.</summary>
    Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default);

    /// <summary>Sets the display name of the signed-in user.</summary>
    Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default);

    /// <summary>Sets the node at <paramref name="path"/> to the JSON text <paramref name="json"/>. Writes apply in the order they are issued.</summary>
    Task SetValueAsync(string path, string json, CancellationToken ct = default);

    /// <summary>The last <paramref name="limit"/> children of the node at <paramref name="path"/>, ordered by <paramref name="orderByChild"/>, ascending.</summary>
    Task<IReadOnlyList<BackendChild>> QueryLimitToLastAsync(string path, string orderByChild, int limit, CancellationToken ct = default);

    /// <summary>Asks for a thirty-second run of a playlist: the server draws its seed and remembers it for this account.</summary>
    Task<RunTicket> IssueRunAsync(int playlistId, CancellationToken ct = default);

    /// <summary>
    /// Submits a finished run (the JSON of a <see cref="Time30RunReport"/>) after the writes issued before it; the server
    /// replays it and, when it holds, writes the ranking entry itself.
    /// </summary>
    Task<RunAccepted> SubmitRunAsync(string runId, string json, CancellationToken ct = default);

    /// <summary>Registers for push: the handlers are called off the main thread. Registering again replaces them.</summary>
    void RegisterPush(Action<string> tokenReceived, Action<BackendMessage> messageReceived);
}
