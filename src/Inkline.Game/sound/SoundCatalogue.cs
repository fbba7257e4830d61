using Inkline.Engine;

namespace Inkline.Game.Sound;

/// <summary>The list of the game's sounds with the function that makes each.</summary>
static class SoundCatalogue
{
    public static IEnumerable<GameResources.Entry> Entries()
    {
        static GameResources.Entry E(string path, Func<float[]> make) =>
            new(path, () => new AudioClip(path, make(), Instruments.Rate));

        yield return E(ResourcePaths.MusicLevels, Music.Levels);
        yield return E(ResourcePaths.MusicHome, Music.Home);
        yield return E(ResourcePaths.MusicCelebration, Music.Celebration);
        yield return E(ResourcePaths.MusicDaily, Music.Daily);
        yield return E(ResourcePaths.MusicFanfare, Music.Fanfare);
        yield return E(ResourcePaths.SoundPencil, Effects.PencilLoop);
        yield return E(ResourcePaths.SoundCheckpoint, Effects.Checkpoint);
        yield return E(ResourcePaths.SoundCoin, Effects.Coin);
        yield return E(ResourcePaths.SoundMagicWand, Effects.MagicWand);
        yield return E(ResourcePaths.SoundClick, Effects.Click);
        yield return E(ResourcePaths.SoundPop, Effects.Pop);
        yield return E(ResourcePaths.SoundFail, Effects.Fail);
        yield return E(ResourcePaths.SoundStar1, () => Effects.StarPop(0));
        yield return E(ResourcePaths.SoundStar2, () => Effects.StarPop(1));
        yield return E(ResourcePaths.SoundStar3, () => Effects.StarPop(2));
    }

    /// <summary>The sounds that are played looping and must join without a click.</summary>
    public static readonly string[] Loops =
        [ResourcePaths.SoundPencil, ResourcePaths.MusicLevels, ResourcePaths.MusicHome, ResourcePaths.MusicCelebration, ResourcePaths.MusicDaily];
}
