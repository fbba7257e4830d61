namespace Inkline.Engine;

/// <summary>Where scenes come from: a name in the build, and how to fill a fresh scene of that name.</summary>
public interface ISceneSource
{
    bool Contains(string name);
    IEnumerable<string> Names { get; }
    void Build(Scene scene, string name);
}

/// <summary>
/// Scene loading by name. A load replaces the running scene at the end of the frame; a name that is not
/// in the build logs a clear error and the current scene goes on. A fading transition fades to a colour,
/// loads, and fades back in; its multiplier scales the fade speed.
/// </summary>
public sealed class SceneManager
{
    public const float BaseFadeSeconds = 1f;

    readonly Runtime runtime;
    string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public ISceneSource? source { get; set; }
    public string activeSceneName => runtime.sceneOrNull?.name ?? "";
    public string? pendingScene => pending;
    public event Action<string>? sceneLoaded;

    /// <summary>The fade overlay: colour and how opaque it is now (0 clear, 1 covered).</summary>
    public Color fadeColor { get; private set; } = Color.white;
    public float fadeAlpha { get; private set; }
    public bool fading => fadeTarget is not null || fadeAlpha > 0;
    string? fadeTarget;
    float fadeSpeed = 1f;
    bool fadingIn;

    public bool Exists(string name) => source?.Contains(name) ?? false;

    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            runtime.log.Log($"Scene '{name}' couldn't be loaded because it is not in the build; staying in '{activeSceneName}'");
            return;
        }
        pending = name;
    }

    /// <summary>Fades the screen to <paramref name="color"/>, loads the scene, and fades back in.</summary>
    public void FadeTo(string name, Color color, float multiplier)
    {
        if (!Exists(name))
        {
            runtime.log.Log($"Scene '{name}' couldn't be loaded because it is not in the build; staying in '{activeSceneName}'");
            return;
        }
        fadeTarget = name;
        fadeColor = color;
        fadeSpeed = multiplier > 0 ? multiplier : 1f;
        fadingIn = false;
    }

    internal void AdvanceFade(float dt)
    {
        float step = dt * fadeSpeed / BaseFadeSeconds;
        if (fadeTarget is not null)
        {
            fadeAlpha = MathF.Min(1, fadeAlpha + step);
            if (fadeAlpha >= 1)
            {
                pending = fadeTarget;
                fadeTarget = null;
                fadingIn = true;
            }
        }
        else if (fadingIn && fadeAlpha > 0)
        {
            fadeAlpha = MathF.Max(0, fadeAlpha - step);
            if (fadeAlpha <= 0) fadingIn = false;
        }
    }

    /// <summary>Applies a requested load; called by the runtime at the end of a frame.</summary>
    internal bool ApplyPending()
    {
        if (pending is null) return false;
        var name = pending;
        pending = null;
        runtime.ReplaceScene(name);
        sceneLoaded?.Invoke(name);
        return true;
    }
}
