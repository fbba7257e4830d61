using System.Collections;
using System.Globalization;
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Game;

/// <summary>
/// The settings screen: sound effects, level music and the master volume; rating, following the maker
/// and sharing the logo as a picture file; the way home and back into the saved level.
/// </summary>
public sealed class SettingsScript : Component
{
    public int playSound;
    public GameObject sfxBtn = null!;
    /// <summary>The store page the rating button opens; the settings file's when the scene sets none.</summary>
    public string storeLink = "";

    /// <summary>The level music switch, the same setting as the levels' own music button.</summary>
    public GameObject? musicBtn;
    public int playThemeSong;
    public Slider? volumeSlider;
    public Text? volumeText;
    /// <summary>A knob on the slider's bar (a child of it) at its value: the bar alone does not look draggable.</summary>
    public GameObject? volumeKnob;

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IUrlOpener browser => Services.Get<IUrlOpener>();

    public override void Start()
    {
        if (storeLink.Length == 0) storeLink = settings.storeLink;
        playSound = PlayerPrefs.GetInt("playSound");
        SetLabel(sfxBtn, playSound == 0 ? "SFX: ON" : "SFX: OFF");
        playThemeSong = PlayerPrefs.GetInt("PlayThemeSong");
        SetLabel(musicBtn, playThemeSong == 0 ? "MUSIC: ON" : "MUSIC: OFF");
        ShowVolume(MasterVolume.Read(PlayerPrefs));
    }

    public void SFXF()
    {
        playSound = playSound == 0 ? 1 : 0;
        PlayerPrefs.SetInt("playSound", playSound);
        SetLabel(sfxBtn, playSound == 0 ? "SFX: ON" : "SFX: OFF");
    }

    public void ThemeSongF()
    {
        playThemeSong = playThemeSong == 0 ? 1 : 0;
        PlayerPrefs.SetInt("PlayThemeSong", playThemeSong);
        SetLabel(musicBtn, playThemeSong == 0 ? "MUSIC: ON" : "MUSIC: OFF");
    }

    /// <summary>The volume slider: 0 to 1, stored in whole percents and heard at once.</summary>
    public void SetVolume(float volume) => ShowVolume(MasterVolume.Write(PlayerPrefs, runtime.audio, volume));

    void ShowVolume(float volume)
    {
        if (volumeSlider is not null) volumeSlider.value = volume;
        if (volumeText is not null) volumeText.text = "VOLUME " + MathF.Round(volume * 100).ToString(CultureInfo.InvariantCulture) + "%";
        if (volumeKnob is not null && volumeSlider?.GetComponent<RectTransform>() is { } bar)
        {
            var p = volumeKnob.transform.localPosition;
            volumeKnob.transform.localPosition = p with { X = (volumeSlider.normalizedValue - 0.5f) * bar.sizeDelta.X };
        }
    }

    public void RateF()
    {
        browser.Open(storeLink);
        Debug.Log("Should Rate");
    }

    public void FollowF() => browser.Open(settings.profileLink);

    public void ShareF() => StartCoroutine(Share());

    /// <summary>
    /// Saves the logo as "share img.png" in the cache folder and says where. It is done in the frame after
    /// the press, so a run of frames gives the same result however fast the machine is (the encoding of
    /// the megapixel logo costs that one frame about a seventh of a second).
    /// </summary>
    IEnumerator Share()
    {
        var logo = Resources.Load<Texture2D>(ResourcePaths.Logo);
        if (logo is null)
        {
            Debug.Log("Share: there is no logo picture");
            runtime.toasts.Show("Couldn't make the picture", 2f);
            yield break;
        }
        yield return null;
        var folder = (Services.TryGet<DataFolders>() ?? throw new InvalidOperationException("no data folders set")).cache;
        string path;
        try
        {
            path = ShareFile.Write(folder, Png.Encode(logo));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Share: could not write " + Path.Combine(folder, ShareFile.FileName) + ": " + e.Message);
            runtime.toasts.Show("Couldn't save the picture: " + e.Message, 3f);
            yield break;
        }
        Debug.Log("Should Share");
        runtime.toasts.Show("Logo saved as " + path, 3f);
    }

    public void OpenHome() => SceneManager.LoadScene(SceneNames.Home);

    /// <summary>Into the saved level; level 1 for a player who has won nothing yet.</summary>
    public void LoadGameLevel() => LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs));

    static void SetLabel(GameObject? button, string label)
    {
        if (button?.GetComponentInChildren<Text>(includeInactive: true) is { } t) t.text = label;
    }
}
