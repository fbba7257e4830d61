using System.Text.Json;
using Inkline.Desktop;
using Inkline.Game;

namespace Inkline.Tests.Window;

public sealed class FontSetTests
{
    static IEnumerable<string> Texts(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
                if (p.Name == "text" && p.Value.ValueKind == JsonValueKind.String) yield return p.Value.GetString()!;
                else foreach (var t in Texts(p.Value)) yield return t;
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var t in Texts(item)) yield return t;
    }

    // A glyph the starting set lacks rebuilds both atlases on the window's thread in the first frame of
    // the screen that shows it: a stall the player sees.
    [Fact]
    public void Every_text_of_the_shipped_screens_is_in_the_fonts_from_the_start()
    {
        var missing = new SortedSet<string>();
        foreach (var file in Directory.GetFiles(GameBoot.FindContent(), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var text in Texts(doc.RootElement))
                foreach (var r in text.EnumerateRunes())
                    if (r.Value >= 32 && !FontSet.Starting.Contains(r.Value))
                        missing.Add($"U+{r.Value:X4} '{r}' in {Path.GetFileName(file)}: \"{text}\"");
        }
        Assert.Empty(missing);
    }
}
