using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Starts the ads layer once per app run and tells the ad units when it is ready. One live manager.</summary>
public class AdManager : Component
{
    static AdManager? instance;
    static EngineApp? instanceApp;

    public bool isReady;

    /// <summary>The live manager: the cached one, else the one found among the loaded objects (then cached).</summary>
    public static AdManager? Instance
    {
        get
        {
            if (instance != null && (instance.Node.IsDestroyed || instanceApp != EngineApp.CurrentOrNull)) instance = null;
            if (instance == null)
            {
                instance = Scenes.FindComponent<AdManager>();
                instanceApp = instance != null ? EngineApp.CurrentOrNull : null;
            }
            return instance;
        }
    }

    public static bool IsReady => Instance?.isReady ?? false;

    protected override void Start()
    {
        if (Instance != this)
        {
            Node.Destroy();
            return;
        }
        Node.DontDestroyOnLoad();
        instance = this;
        instanceApp = EngineApp.CurrentOrNull;
        var sdk = AdsSdk.Current;
        sdk.SetRaiseAdEventsOnMainThread(true);
        sdk.Initialize(status =>
        {
            isReady = true;
            Log.Info("ads initialised: " + status);
        });
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
