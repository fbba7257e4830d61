namespace Inkline.Game.Sound;

/// <summary>The list of the game's sounds with the function that makes each.</summary>
static class SoundCatalogue
{
    public static IEnumerable<GameResources.Entry> Entries()
    {
        yield break;
    }
}
