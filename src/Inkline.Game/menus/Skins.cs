using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The cosmetics screen: three tabs of nine choices (ball skins, ball trails, pens) and a preview of the
/// current choice. A choice is stored at once; the levels read it at their set-up. Entered from a level,
/// its back button returns to the saved level; after the first reward it opens on the trails tab with
/// an arrow, and the third trail then starts the saved level.
/// </summary>
public sealed class Skins : Component
{
    public GameObject selectedImage = null!;
    public GameObject skins = null!, trails = null!, pens = null!;
    public GameObject pointDownArrow = null!;
    public bool shouldOpenAfter;
    public Text skinsText = null!, trailsText = null!, pensText = null!;
    public GameObject? skinsBtn, trailsBtn, pensBtn;

    /// <summary>The name of the previewed choice, under the preview.</summary>
    public Text? selectedName;
    /// <summary>The nine choices of each tab in order; each has a child "Worn" shown on the one worn now.</summary>
    public List<GameObject> skinChoices = [], trailChoices = [], penChoices = [];

    public enum Kind { Skin, Trail, Pen }

    static readonly string[] SkinNames = ["Smiley", "Watermelon", "Pink & Blue", "Eyeball", "Football", "Donut", "Moon", "Tennis Ball", "Cool"];
    static readonly string[] PenNames = ["Pencil", "Blue Pencil", "Crayon", "Fountain Pen", "Quill", "Brush", "Marker", "Candy Pencil", "Magic Pencil"];
    static readonly string[] TrailLooks = ["Rainbow", "Fire", "Ice", "Mint", "Gold Sparkle", "Candy", "Sunset", "Galaxy", "Pencil Ink"];

    public override void Start()
    {
        // The preview shows what the player wears (the skin, or on the trails tab the trail), not a fixed picture.
        if (PlayerPrefs.GetInt("headerNumber") == 0)
        {
            PlayerPrefs.SetInt("headerNumber", 0);
            SkinsF();
        }
        else
        {
            PlayerPrefs.SetInt("headerNumber", 0);
            shouldOpenAfter = true;
            pointDownArrow.SetActive(true);
            TrailsF();
        }
        MarkWorn();
    }

    public void SkinsF()
    {
        ShowTab(Kind.Skin);
        var skin = PlayerPrefs.GetString(Cosmetics.SkinKey);
        Preview("Ball SKins/" + (skin == "" ? "currentBalls" : skin), NameOf(Kind.Skin, skin));
    }

    public void TrailsF()
    {
        ShowTab(Kind.Trail);
        var trail = PlayerPrefs.GetString(Cosmetics.TrailKey);
        Preview(ResourcePaths.TrailPics + trail, NameOf(Kind.Trail, trail));
    }

    public void PensF()
    {
        ShowTab(Kind.Pen);
        var pen = PlayerPrefs.GetString(Cosmetics.PenKey);
        Preview(ResourcePaths.Pens + pen, NameOf(Kind.Pen, pen));
    }

    void ShowTab(Kind tab)
    {
        skins.SetActive(tab == Kind.Skin);
        trails.SetActive(tab == Kind.Trail);
        pens.SetActive(tab == Kind.Pen);
        skinsText.color = tab == Kind.Skin ? Color.white : Color.black;
        trailsText.color = tab == Kind.Trail ? Color.white : Color.black;
        pensText.color = tab == Kind.Pen ? Color.white : Color.black;
    }

    public void FirstSkin() => Choose(Kind.Skin, 0);
    public void SecondSkin() => Choose(Kind.Skin, 1);
    public void ThirdSkin() => Choose(Kind.Skin, 2);
    public void ForthSkin() => Choose(Kind.Skin, 3);
    public void FifthSkin() => Choose(Kind.Skin, 4);
    public void SixthSkin() => Choose(Kind.Skin, 5);
    public void SeventhSkin() => Choose(Kind.Skin, 6);
    public void EightSkin() => Choose(Kind.Skin, 7);
    public void NinthSkin() => Choose(Kind.Skin, 8);

    public void FirstTrail() => Choose(Kind.Trail, 0);
    public void SecondTrail() => Choose(Kind.Trail, 1);
    public void ForthTrail() => Choose(Kind.Trail, 3);
    public void FifthTrail() => Choose(Kind.Trail, 4);
    public void SixthTrail() => Choose(Kind.Trail, 5);
    public void SeventhTrail() => Choose(Kind.Trail, 6);
    public void EightTrail() => Choose(Kind.Trail, 7);
    public void NinthTrail() => Choose(Kind.Trail, 8);

    public void FirstPen() => Choose(Kind.Pen, 0);
    public void SecondPen() => Choose(Kind.Pen, 1);
    public void ThirdPen() => Choose(Kind.Pen, 2);
    public void ForthPen() => Choose(Kind.Pen, 3);
    public void FifthPen() => Choose(Kind.Pen, 4);
    public void SixthPen() => Choose(Kind.Pen, 5);
    public void SeventhPen() => Choose(Kind.Pen, 6);
    public void EightPen() => Choose(Kind.Pen, 7);
    public void NinthPen() => Choose(Kind.Pen, 8);
    /// <summary>The third trail: after the first reward it also starts the saved level.</summary>
    public void ThirdTrail()
    {
        PlayerPrefs.SetString(Cosmetics.TrailKey, Cosmetics.TrailValues[2]);
        if (shouldOpenAfter) LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs));
        ShowChoice(Kind.Trail, 2);
    }

    void Choose(Kind kind, int index)
    {
        PlayerPrefs.SetString(KeyOf(kind), ValuesOf(kind)[index]);
        ShowChoice(kind, index);
    }

    void ShowChoice(Kind kind, int index)
    {
        var value = ValuesOf(kind)[index];
        Preview(PictureOf(kind, value), NameOf(kind, value));
        MarkWorn();
    }

    /// <summary>Back: to the saved level when the screen was opened from one, otherwise home.</summary>
    public void GoBack()
    {
        if (PlayerPrefs.GetString("GoToGame") == "yes")
        {
            LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs));
            PlayerPrefs.SetString("GoToGame", "no");
        }
        else SceneManager.LoadScene(SceneNames.Home);
    }

    public static string KeyOf(Kind kind) => kind switch
    {
        Kind.Skin => Cosmetics.SkinKey,
        Kind.Trail => Cosmetics.TrailKey,
        _ => Cosmetics.PenKey,
    };

    public static IReadOnlyList<string> ValuesOf(Kind kind) => kind switch
    {
        Kind.Skin => Cosmetics.SkinValues,
        Kind.Trail => Cosmetics.TrailValues,
        _ => Cosmetics.PenValues,
    };

    /// <summary>The picture a choice previews: the skin (the default pair for ""), the trail's picture, the pen.</summary>
    public static string PictureOf(Kind kind, string value) => kind switch
    {
        Kind.Skin => Cosmetics.SkinPicture(value),
        Kind.Trail => ResourcePaths.TrailPics + value,
        _ => ResourcePaths.Pens + value,
    };

    static string NameOf(Kind kind, string value)
    {
        int i = Array.IndexOf([.. ValuesOf(kind)], value);
        return kind switch
        {
            Kind.Skin => i >= 0 ? SkinNames[i] : "",
            Kind.Trail => i >= 0 ? TrailLooks[i] + " Trail" : "Each level's own trail",
            _ => i >= 0 ? PenNames[i] : "The levels' own pencil",
        };
    }

    /// <summary>Shows the picture at the path, or nothing when the resources hold none there.</summary>
    void Preview(string path, string caption)
    {
        if (selectedImage.GetComponent<Image>() is { } image)
        {
            image.sprite = Resources.Load<Sprite>(path);
            image.color = image.sprite is null ? Color.clear : Color.white;
        }
        if (selectedName is not null) selectedName.text = caption;
    }

    /// <summary>Rings the choice of each tab that is worn now; an empty trail or pen rings none.</summary>
    void MarkWorn()
    {
        foreach (var kind in new[] { Kind.Skin, Kind.Trail, Kind.Pen })
        {
            var worn = PlayerPrefs.GetString(KeyOf(kind));
            var cells = kind switch { Kind.Skin => skinChoices, Kind.Trail => trailChoices, _ => penChoices };
            var values = ValuesOf(kind);
            for (int i = 0; i < cells.Count && i < values.Count; i++)
                cells[i].transform.Find("Worn")?.gameObject.SetActive(values[i] == worn);
        }
    }
}
