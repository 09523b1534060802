using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The game's client of the hosted backend: signs the player in silently, keeps the display name equal to the
/// nickname, sends new thirty-second bests and reads a playlist's top ten. Requests finish off the main thread;
/// their continuations set only this handler's fields, <see cref="GameData.userId"/>, <see cref="GameData.playerList"/>
/// and <see cref="GameData.isRanking"/>, and write logs. Anything for the preferences store is posted to the main thread.
/// </summary>
public class BackendHandler : Component
{
    /// <summary>The installation's own account password: random, made once, never shown or logged.</summary>
    public const string SecretKey = "backendSecret";

    /// <summary>The backend id of the installation's account, kept apart from <see cref="GameData.userId"/>, which other screens replace.</summary>
    public const string AccountIdKey = "backendUserId";

    public const string RankingOrderPath = "quiz/time30/score";
    public const int RankingSize = 10;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    static int rankingRequest;
    static bool rankingFailed;

    /// <summary>The last ranking read failed (or there is no backend): the panel says the game is offline.</summary>
    public static bool RankingFailed => Volatile.Read(ref rankingFailed);

    /// <summary>
    /// Signed out with no sign-in under way (no backend, a dead server, a refused sign-in): the home shows its offline mark.
    /// </summary>
    public static bool IsOffline
        => Service?.CurrentUser == null && Volatile.Read(ref signInChain) is not { IsCompleted: false };

    /// <summary>The backend the game talks to; null plays offline. Set once by the host at start.</summary>
    public static IBackendService? Service { get; set; }

    public IBackendService? auth;
    public BackendUser? user;
    public bool signedIn;

    /// <summary>The running sign-in chain, for hosts and tests that want to wait for it.</summary>
    internal Task? setup;
    static Task? signInChain;
    internal static Task? pendingSubmit;
    internal static Task? pendingRanking;
    internal static Task? pendingProfile;

    /// <summary>The user node written before each score: its whole value.</summary>
    public class User
    {
        public string nickName = null!;

        public User() { }

        public User(string nickName) => this.nickName = nickName;
    }

    /// <summary>The thirty-second score node.</summary>
    public class Score
    {
        public int score;
        public float average;

        public Score() { }

        public Score(int score, float average)
        {
            this.score = score;
            this.average = average;
        }
    }

    /// <summary>Checks the backend, then signs in (e-mail, else anonymous + link + profile). Called at every home start.</summary>
    public void Initialize()
    {
        var service = Service;
        if (service == null)
        {
            Log.Error("バックエンドが設定されていないため、オフラインで続行します");
            return;
        }

        // A home screen left and re-entered quickly must not start a second chain beside the first:
        // both would make anonymous accounts and could link one account's e-mail to the other.
        if (setup is { IsCompleted: false })
        {
            Log.Info("Sign-in is still running; not started again");
            return;
        }

        // Read on the main thread; the chain below runs on other threads.
        var secret = InstallationSecret();
        bool stored = Prefs.HasKey(AccountIdKey);
        var accountId = stored ? Prefs.GetString(AccountIdKey) : GameData.userId;
        var domain = GameSettings.Current.SignInMailDomain;
        setup = Guard("Initialize", () => InitializeAsync(service, accountId, stored, secret, domain));
        Volatile.Write(ref signInChain, setup);
    }

    async Task InitializeAsync(IBackendService service, string? accountId, bool stored, string secret, string domain)
    {
        await service.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        auth = service;
        user = auth.CurrentUser;
        Log.Info("バックエンドの初期化を開始");

        bool wasSignedIn = user != null;
        Log.Info(wasSignedIn ? "ユーザーがログインしている" : "ユーザーがログアウトしている");
        signedIn = wasSignedIn;
        Log.Info("signedIn: " + signedIn);

        Task? chain = null;
        if (!signedIn)
        {
            Log.Info("Signed out ");
            chain = SignInWithEmailAndPasswordAsync(accountId, stored, secret, domain);
        }

        user = auth.CurrentUser;
        if (wasSignedIn) Log.Info("Signed in ");
        auth.RegisterPush(OnTokenReceived, OnMessageReceived);
        if (chain != null) await chain.ConfigureAwait(false);
    }

    /// <summary>
    /// E-mail sign-in with the installation's account; on failure the anonymous route. An account this installation
    /// made (<paramref name="stored"/>) is given up only when the backend says it is unknown or the secret is wrong:
    /// a lock-out, a time-out or a dead server would otherwise replace the player's account and orphan its ranking entries.
    /// </summary>
    internal async Task SignInWithEmailAndPasswordAsync(string? accountId, bool stored, string secret, string domain)
    {
        if (!string.IsNullOrEmpty(accountId))
        {
            var (ok, signed, error) = await Attempt(() => auth!.SignInWithEmailAndPasswordAsync(accountId + "@" + domain, secret),
                "SignInWithEmailAndPasswordAsync was canceled.", "SignInWithEmailAndPasswordAsync encountered an error: ").ConfigureAwait(false);
            if (ok)
            {
                user = signed;
                Log.Info("User signed in successfully: " + Kivora.Rules.Text.LogText.Escape(signed!.DisplayName));
                return;
            }

            if (stored && error is not BackendException { Code: "UNKNOWN_USER" or "WRONG_PASSWORD" })
            {
                Log.Error("Sign-in stopped; the stored account is tried again at the next start");
                return;
            }
        }

        await SignInAnonymously(secret, domain).ConfigureAwait(false);
    }

    internal async Task SignInAnonymously(string secret, string domain)
    {
        Log.Info("匿名認証を実行");
        var (ok, _, _) = await Attempt(() => auth!.SignInAnonymouslyAsync(),
            "SignInAnonymouslyAsync was canceled.", "SignInAnonymouslyAsync encountered an error: ").ConfigureAwait(false);
        if (!ok) return;
        user = auth!.CurrentUser;
        await SignInEmailAndPassword(secret, domain).ConfigureAwait(false);
    }

    /// <summary>Links an e-mail credential (the account's id at the mail domain, the installation secret) to the anonymous account.</summary>
    internal async Task SignInEmailAndPassword(string secret, string domain)
    {
        Log.Info("メール/パスワード認証のCredentialを作成");
        var current = user;
        if (current == null)
        {
            Log.Error("リンク処理にエラーが発生しました: no signed-in user");
            return;
        }

        var (ok, linked, _) = await Attempt(() => auth!.LinkWithEmailCredentialAsync(current.UserId + "@" + domain, secret),
            "リンク処理がキャンセルされました。", "リンク処理にエラーが発生しました: ").ConfigureAwait(false);
        if (!ok) return;
        user = linked;
        Log.Info("Anonymous account successfully linked");
        Log.Info("新しいアカウントタイプ: " + linked!.ProviderId);
        await AuthUserProfile().ConfigureAwait(false);
    }

    /// <summary>Display name := nickname; then the backend id becomes the player's user id.</summary>
    internal async Task AuthUserProfile()
    {
        string id = user!.UserId;
        // A first start signs in before the welcome dialog has a nickname: the account is named as an empty nickname
        // would be ("匿名希望"), since the server refuses an empty name and the account would then never be kept.
        string name = string.IsNullOrEmpty(GameData.nickName) ? NicknameRules.Anonymous : GameData.nickName;
        var (ok, named, _) = await Attempt(() => auth!.UpdateUserProfileAsync(name),
            "UpdateUserProfileAsync was canceled.", "UpdateUserProfileAsync encountered an error: ").ConfigureAwait(false);
        if (!ok) return;
        user = named;
        Log.Info("User profile updated successfully.");
        GameData.userId = id;
        MainThread.Post(() =>
        {
            Prefs.SetString(AccountIdKey, id);
            Prefs.Save();
        });
    }

    /// <summary>One backend step: its result, or false and the error after logging the cancel text or the error prefix with the error.</summary>
    static async Task<(bool Ok, T? Value, Exception? Error)> Attempt<T>(Func<Task<T>> call, string cancelled, string failed)
    {
        try
        {
            return (true, await call().ConfigureAwait(false), null);
        }
        catch (OperationCanceledException e)
        {
            Log.Error(cancelled);
            return (false, default, e);
        }
        catch (Exception e)
        {
            Log.Error(failed + Describe(e));
            return (false, default, e);
        }
    }

    public void OnTokenReceived(string token) => Log.Info("Received Registration Token");

    public void OnMessageReceived(BackendMessage message) => Log.Info("Received a new message from: " + message.From);

    /// <summary>After a nickname change: the signed-in user's display name := the nickname.</summary>
    public static void UpdateUserProfileAsync()
    {
        var service = Service;
        if (service?.CurrentUser == null) return;
        var name = GameData.nickName ?? "";
        pendingProfile = Guard("UpdateUserProfileAsync", async () =>
        {
            var (ok, _, _) = await Attempt(() => service.UpdateUserProfileAsync(name),
                "ユーザープロフィールの更新がキャンセルされました。", "ユーザープロフィールの更新でエラーが発生しました: ").ConfigureAwait(false);
            if (ok) Log.Info("ユーザープロフィールが正常に更新されました。");
        });
    }

    /// <summary>
    /// Sends a new best: the user node (nickname) and then, when the server issued the run, the run itself, which
    /// the server replays before it writes the score. Without a run nothing of the score is sent: clients cannot
    /// write scores, and the best stays local.
    /// </summary>
    public static void SubmitScore(int i, float f) => SubmitScore(i, f, null, null);

    public static void SubmitScore(int i, float f, RunTicket? ticket, Time30RunReport? report)
    {
        var userJson = Json.ToJson(new User(GameData.nickName ?? ""));
        var service = Service;
        var accountId = service?.CurrentUser?.UserId;
        if (service == null || accountId == null)
        {
            Log.Error("Failed to save data: not signed in");
            return;
        }

        var path = GameData.playlistId.ToString(Invariant) + "/" + accountId;
        // The nickname write keeps the score the server wrote; the run goes after it, in issue order.
        var first = Save(service.SetValueAsync(path, userJson));
        if (ticket == null || report == null)
        {
            Log.Error("The score " + i + " (average " + f.ToString("F2", Invariant) + ") is not sent: the server issued no run for it");
            pendingSubmit = first;
            return;
        }

        report.score = i;
        report.average = f;
        report.nickName = GameData.nickName ?? "";
        var second = SubmitRun(service.SubmitRunAsync(ticket.RunId, report.ToJson()));
        pendingSubmit = Task.WhenAll(first, second);
    }

    static async Task SubmitRun(Task<RunAccepted> submit)
    {
        try
        {
            var accepted = await submit.ConfigureAwait(false);
            Log.Info("Data saved successfully.");
            Log.Info("The server ranked the run: " + accepted.Score + ", average " + accepted.Average.ToString("F2", Invariant));
        }
        catch (Exception e)
        {
            Log.Error("Failed to save data: " + Describe(e));
        }
    }

    /// <summary>
    /// Asks the server for a thirty-second run of <paramref name="playlistId"/>; null (after logging why) when offline,
    /// not signed in or refused, and the run is then played with a local seed and never sent.
    /// </summary>
    public static Task<RunTicket?> RequestRun(int playlistId)
    {
        var service = Service;
        if (service == null) return Task.FromResult<RunTicket?>(null);
        var request = Task.Run(async () =>
        {
            // A first start may still be making the account.
            if (Volatile.Read(ref signInChain) is { } chain)
            {
                try { await chain.ConfigureAwait(false); }
                catch (Exception) { }
            }
            if (service.CurrentUser == null)
            {
                Log.Info("No run from the server: not signed in; this run stays local");
                return null;
            }
            try
            {
                return await service.IssueRunAsync(playlistId).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Error("No run from the server; this run stays local: " + Describe(e));
                return (RunTicket?)null;
            }
        });
        return request;
    }

    static async Task Save(Task write)
    {
        try
        {
            await write.ConfigureAwait(false);
            Log.Info("Data saved successfully.");
        }
        catch (Exception e)
        {
            Log.Error("Failed to save data: " + Describe(e));
        }
    }

    /// <summary>Reads the top ten of the current playlist into <see cref="GameData.playerList"/>, then sets <see cref="GameData.isRanking"/>.</summary>
    public static void OrderScore()
    {
        Volatile.Write(ref GameData.isRanking, false);
        Volatile.Write(ref rankingFailed, false);
        int request = Interlocked.Increment(ref rankingRequest);
        var service = Service;
        if (service == null)
        {
            Log.Error("Failed to read the ranking: the backend is not configured");
            Volatile.Write(ref rankingFailed, true);
            return;
        }

        var path = GameData.playlistId.ToString(Invariant);
        pendingRanking = Guard("OrderScore", async () =>
        {
            // On a first start the ranking may be opened while the account is still being made; a read
            // sent now would fail for want of a user and leave the list waiting until it is shown again.
            if (Volatile.Read(ref signInChain) is { } chain) await chain.ConfigureAwait(false);

            IReadOnlyList<BackendChild> children;
            try
            {
                children = await service.QueryLimitToLastAsync(path, RankingOrderPath, RankingSize).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Error("Failed to read the ranking: " + Describe(e));
                if (request == Volatile.Read(ref rankingRequest)) Volatile.Write(ref rankingFailed, true);
                return;
            }

            var list = new List<PlayerData>();
            for (int k = children.Count - 1; k >= 0; k--)
            {
                if (!TryReadEntry(children[k].Json, out var entry, out bool scored))
                {
                    Log.Error("Failed to read the ranking: an entry is malformed");
                    if (request == Volatile.Read(ref rankingRequest)) Volatile.Write(ref rankingFailed, true);
                    return;
                }

                // A node holding only its nickname is a submission whose score has not arrived (or was lost).
                if (!scored) continue;
                Log.Info("nickName: " + Kivora.Rules.Text.LogText.Escape(entry!.NickName) + ", Score: " + entry.Score + ", average: " + entry.Average.ToString(Invariant));
                list.Add(entry);
            }

            var sorted = list.OrderByDescending(p => p.Score).ThenBy(p => p.Average).ToList();
            if (request != Volatile.Read(ref rankingRequest)) return;
            GameData.playerList = sorted;
            Volatile.Write(ref GameData.isRanking, true);
        });
    }

    /// <summary>
    /// The ranking panel's "もう一度": signs in again first when the player is signed out (the read needs an account),
    /// then reads the ranking again.
    /// </summary>
    public void RetryRanking()
    {
        if (Service?.CurrentUser == null) Initialize();
        OrderScore();
    }

    /// <summary>Reads one ranking child; false when a value is missing or of the wrong kind.</summary>
    internal static bool TryReadEntry(string json, out PlayerData? entry, out bool scored)
    {
        entry = null;
        scored = false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("quiz", out var quiz)) return true;
            if (!root.TryGetProperty("nickName", out var name) || name.ValueKind != JsonValueKind.String) return false;
            if (quiz.ValueKind != JsonValueKind.Object
                || !quiz.TryGetProperty("time30", out var time30) || time30.ValueKind != JsonValueKind.Object
                || !time30.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt32(out int s)
                || !time30.TryGetProperty("average", out var average) || average.ValueKind != JsonValueKind.Number
                || !average.TryGetDouble(out double a))
            {
                return false;
            }

            entry = new PlayerData { NickName = name.GetString()!, Score = s, Average = (float)a };
            scored = true;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The per-installation secret, made and stored on first use.</summary>
    static string InstallationSecret()
    {
        var secret = Prefs.GetString(SecretKey, "");
        if (secret.Length >= 32) return secret;
        secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Prefs.SetString(SecretKey, secret);
        Prefs.Save();
        return secret;
    }

    static string Describe(Exception e) => e is BackendException b ? b.ToString() : e.GetType().Name + ": " + e.Message;

    /// <summary>Runs <paramref name="work"/> off the caller, so that nothing it throws reaches the game.</summary>
    static Task Guard(string what, Func<Task> work) => Task.Run(async () =>
    {
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + Describe(e));
        }
    });
}
