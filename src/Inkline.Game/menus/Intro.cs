using System.Collections;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The first screen: the logo fades in over 2.5 seconds, then the home screen opens. A click, Space,
/// Enter or Escape skips straight to the home screen.
/// </summary>
public sealed class Intro : Component
{
    public Image logo = null!;
    public Color loadToCOlor = new(0.3f, 0.4f, 0.6f, 0.3f);

    // Notification texts kept with the intro; nothing sends them.
    public string title = "I miss you...";
    public string content = "Love Back?";
    public string titleTwo = "Hey you...";
    public string contentTwo = "It's been a while.";

    const float FadeSeconds = 2.5f;

    bool leaving;

    public override void Start() => StartCoroutine(Sequence());

    public override void Update()
    {
        if (leaving) return;
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
            CallHome();
    }

    IEnumerator Sequence()
    {
        logo.color = logo.color.WithAlpha(0);
        StartCoroutine(fadeIn());
        yield return new WaitForSeconds(FadeSeconds);
        FadeOut();
    }

    IEnumerator fadeIn()
    {
        for (float t = 0; t < FadeSeconds; t += Time.deltaTime)
        {
            logo.color = logo.color.WithAlpha(t / FadeSeconds);
            yield return null;
        }
        logo.color = logo.color.WithAlpha(1);
    }

    /// <summary>The logo stays; only the home screen follows.</summary>
    void FadeOut() => Invoke(nameof(CallHome), 0.5f);

    void CallHome()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadScene(SceneNames.Home);
    }
}
