/*
 * Builds the level select's entries and handles moving between its sections, panels and other
 * scenes. Awake creates the entries first, because Start then looks them up by object name to ring
 * the saved level and add stars; the names given in MakeEntry must therefore match those Start
 * searches for. Each entry's button calls back into this component by method name. Leaderboard
 * sign-in reports to SignedIn, which shares a flag with OpenLeaderBoard.
 */
using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The level select: four sections of level entries, any level open whatever the saved level, and a
/// message panel for what lies beyond the last level. The entries are made at set-up from the number of
/// levels, thirty to a panel, in the colours of their section's button; the scene lays out the rest.
/// </summary>
public sealed class Levels : Component
{
    /// <summary>
    /// Five to a row makes six rows in a full panel, so its entries run from y = 240 down to y =
    /// -260.
    /// </summary>
    public const int PerPanel = 30, PerRow = 5;
    static readonly Vector2 FirstEntry = new(-192, 240), EntryStep = new(96, -100), EntrySize = new(82, 82);

    public GameObject panel = null!;
    public GameObject bigButton = null!;
    public GameObject firstSection = null!, secondSection = null!, thirdSection = null!, forthSection = null!;
    public GameObject firstPanel = null!, secondPanel = null!, thirdPanel = null!, forthPanel = null!;
    public Text yourLevel = null!;
    public int currentLevel;
    public bool shouldOpenLeaderBoard;

    /// <summary>
    /// Looked up afresh on each use, with default settings when none are registered.
    /// </summary>
    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IGameServices gameServices => Services.Get<IGameServices>();

    public override void Awake()
    {
        var panels = new[] { firstPanel, secondPanel, thirdPanel, forthPanel };
        var sections = new[] { firstSection, secondSection, thirdSection, forthSection };
        for (int i = 0; i < panels.Length; i++)
        {
            // The last panel takes every remaining level, however many. With 40 levels the panels
            // get 1-30, 31-40, then nothing, since a first level of 61 or 91 is already past the
            // end. A panel that does get entries needs two images in its section, as both colours
            // are read by index.
            int first = i * PerPanel + 1, last = i == panels.Length - 1 ? LevelScenes.Count : Math.Min(LevelScenes.Count, first + PerPanel - 1);
            // The section button's two pictures are its shadow and its face, in that order.
            var colours = sections[i].SelfAndDescendants().Select(o => o.GetComponent<Image>()).OfType<Image>().Take(2).Select(im => im.color).ToArray();
            // The entries go before the panel's own buttons, as they are laid out.
            for (int n = first; n <= last; n++) MakeEntry(panels[i].transform, n, n - first, colours[1], colours[0]).SetSiblingIndex(n - first);
        }
    }

    Transform MakeEntry(Transform panel, int level, int index, Color face, Color shadow)
    {
        var number = level.ToString(CultureInfo.InvariantCulture);
        // Column is the remainder and row the quotient: index 7 is column 2, row 1, so x = -192 +
        // 2 * 96 = 0 and y = 240 - 100 = 140.
        var group = Rect("Level " + number + " Group", panel, FirstEntry + new Vector2(EntryStep.X * (index % PerRow), EntryStep.Y * (index / PerRow)));
        var shadowImage = Rect("Level " + number + " Base", group.transform, new Vector2(0, -6)).AddComponent<Image>();
        shadowImage.style = ImageStyle.Rounded;
        shadowImage.color = shadow;
        // Only the face carries the button, so the shadow must not catch the pointer.
        shadowImage.raycastTarget = false;
        shadowImage.cornerRadius = 22;
        var faceObject = Rect("Level " + number, group.transform, Vector2.Zero);
        var faceImage = faceObject.AddComponent<Image>();
        faceImage.style = ImageStyle.Rounded;
        faceImage.color = face;
        faceImage.cornerRadius = 22;
        var button = faceObject.AddComponent<Button>();
        // Level 1 has its own scene name, so it takes a separate method; the others pass their
        // number as text to ToOpen, which builds the scene name from it.
        button.onClick =
            [level == 1 ? new UIEvent { target = gameObject, method = nameof(OpenGameLevel) } : new UIEvent { target = gameObject, method = nameof(ToOpen), argument = number }];
        // A level this build does not have is shown but cannot be pressed.
        if (!SceneManager.Exists(LevelScenes.SceneFor(level)))
        {
            button.interactable = false;
            faceImage.color = face.WithAlpha(0.35f);
            shadowImage.color = shadow.WithAlpha(0.2f);
        }
        var label = Rect("level" + number + "Label", faceObject.transform, Vector2.Zero).AddComponent<Text>();
        label.text = number;
        label.fontSize = 32;
        label.color = Color.white;
        label.bold = true;
        return group.transform;
    }

    GameObject Rect(string objectName, Transform parent, Vector2 position)
    {
        // Needs this object to be in a scene. Group, shadow, face and label all get the full entry
        // size, and the position is relative to the parent.
        var go = gameObject.scene!.CreateObject(objectName, parent);
        go.AddComponent<RectTransform>().sizeDelta = EntrySize;
        go.transform.localPosition = new Vector3(position, 0);
        return go;
    }

    public override void Start()
    {
        currentLevel = PlayerPrefs.GetInt("currentLevel");
        yourLevel.text = "You are at level " + currentLevel.ToString(CultureInfo.InvariantCulture);
        // The saved level's entry is ringed, so the player finds the way back to it.
        if (Find("Level " + Math.Max(1, currentLevel).ToString(CultureInfo.InvariantCulture))?.GetComponent<Image>() is { } entry)
        {
            // This is the face, not the group. A saved level of 0 or below rings entry 1, and one
            // with no entry rings nothing.
            entry.outlineColor = Palette.Ink;
            entry.outlineWidth = 5;
        }
        // A level without stars gets no row at all, not three dim ones.
        for (int n = 1; n <= LevelScenes.Count; n++)
            if (LevelStars.Best(PlayerPrefs, n) is > 0 and var stars && Find("Level " + n.ToString(CultureInfo.InvariantCulture) + " Group") is { } group)
                AddStars(group.transform, n, stars);
    }

    /// <summary>The best stars won on a level, in a row along the foot of its entry.</summary>
    void AddStars(Transform group, int level, int stars)
    {
        var star = Resources.Load<Sprite>(ResourcePaths.Star);
        for (int i = 0; i < 3; i++)
        {
            var s = gameObject.scene!.CreateObject($"Level {level} Star {i + 1}", group);
            s.AddComponent<RectTransform>().sizeDelta = new Vector2(24, 24);
            // Centres fall at x = -24, 0 and 24. With two stars won, the first two are white and
            // the third is dim.
            s.transform.localPosition = new Vector3(-24 + 24 * i, -38, 0);
            var image = s.AddComponent<Image>();
            image.sprite = star;
            image.raycastTarget = false;
            image.color = i < stars ? Color.white : new Color(0.2f, 0.18f, 0.26f, 0.35f);
        }
    }

    public void FirstSection() => ShowPanel(firstPanel);
    public void SecondSection() => ShowPanel(secondPanel);
    public void ThirdSection() => ShowPanel(thirdPanel);
    public void ForthSection() => ShowPanel(forthPanel);

    /// <summary>
    /// Closes no other panel, so it relies on being called from the sections view, where
    /// GoBackToSections has hidden them all.
    /// </summary>
    void ShowPanel(GameObject levelPanel)
    {
        SetSections(false);
        levelPanel.SetActive(true);
    }

    public void GoBackToSections()
    {
        SetSections(true);
        foreach (var p in new[] { firstPanel, secondPanel, thirdPanel, forthPanel }) p.SetActive(false);
    }

    void SetSections(bool shown)
    {
        foreach (var s in new[] { firstSection, secondSection, thirdSection, forthSection }) s.SetActive(shown);
    }

    public void OpenGameLevel() => SceneManager.LoadScene(LevelScenes.First);

    public void ToOpen(int num)
    {
        // The last level itself still loads; only numbers beyond it bring up the message.
        if (num > LevelScenes.Count)
        {
            panel.SetActive(true);
            return;
        }
        SceneManager.LoadScene(LevelScenes.Prefix + num.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The big button stays hidden while the message is up, until Ok swaps them back.
    /// </summary>
    public void PressLevel()
    {
        panel.SetActive(true);
        bigButton.SetActive(false);
    }

    public void Ok()
    {
        panel.SetActive(false);
        bigButton.SetActive(true);
    }

    public void GoBack()
    {
        SceneManager.LoadScene(SceneNames.Home);
        Debug.Log("Open Home");
    }

    public void OpenLeaderBoard()
    {
        GameServicesAccess.OpenLeaderboardOrSignIn(PlayerPrefs, gameServices, settings, () => shouldOpenLeaderBoard = true, SignedIn);
    }

    public void AuthenticateUser() => GameServicesAccess.SignIn(gameServices, SignedIn);

    /// <summary>
    /// A failure is announced only when the leaderboard request set the flag. Clearing it here
    /// keeps a later failure from a plain AuthenticateUser call silent.
    /// </summary>
    void SignedIn(bool success)
    {
        if (success)
        {
            GameServicesAccess.Remember(PlayerPrefs, Debug);
        }
        else if (shouldOpenLeaderBoard)
        {
            shouldOpenLeaderBoard = false;
            runtime.toasts.Show("Failed To Log In", 2f);
        }
    }
}
