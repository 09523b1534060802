namespace Kivora.Engine;

/// <summary>The services a host hands to the engine.</summary>
public sealed class EnginePlatform
{
    public IClock Clock = new StopwatchClock();
    public IAudioBackend Audio = new SilentAudioBackend();
    public IPrefsStorage PrefsStorage = new MemoryPrefsStorage();
    public IWebFetcher Web = new UnreachableWebFetcher();
    public IResourceStore Resources = new EmptyResourceStore();
    public ISystemShell Shell = new InMemorySystemShell();
    public ITextureInfo? Textures;
    /// <summary>Null where the game has no window of its own to size.</summary>
    public IGameWindow? Window;
    /// <summary>Where downloaded clips are decoded; null decodes on the main thread when the download completes.</summary>
    public ClipDecodeWorker? Decoder;
    public int? RandomSeed;
}
