using Inkline.Engine;

namespace Inkline.Game.Sound;

/// <summary>The list of the game's sounds with the function that makes each, and each one's length in
/// samples, known before it is made (a test holds the sounds to them).</summary>
static class SoundCatalogue
{
    public static IEnumerable<GameResources.Entry> Entries()
    {
        static GameResources.Entry E(string path, int samples, Func<float[]> make) =>
            new(path, () => new AudioClip(path, make(), Instruments.Rate), form: GameResources.Form.Clip(samples, Instruments.Rate));

        yield return E(ResourcePaths.MusicLevels, 814_154, Music.Levels);
        yield return E(ResourcePaths.MusicHome, 705_600, Music.Home);
        yield return E(ResourcePaths.MusicCelebration, 682_839, Music.Celebration);
        yield return E(ResourcePaths.MusicDaily, 756_000, Music.Daily);
        yield return E(ResourcePaths.MusicFanfare, 141_922, Music.Fanfare);
        yield return E(ResourcePaths.SoundPencil, 70_560, Effects.PencilLoop);
        yield return E(ResourcePaths.SoundCheckpoint, 66_150, Effects.Checkpoint);
        yield return E(ResourcePaths.SoundCoin, 19_845, Effects.Coin);
        yield return E(ResourcePaths.SoundMagicWand, 105_840, Effects.MagicWand);
        yield return E(ResourcePaths.SoundClick, 3_969, Effects.Click);
        yield return E(ResourcePaths.SoundPop, 22_050, Effects.Pop);
        yield return E(ResourcePaths.SoundFail, 48_510, Effects.Fail);
        yield return E(ResourcePaths.SoundStar1, 30_870, () => Effects.StarPop(0));
        yield return E(ResourcePaths.SoundStar2, 30_870, () => Effects.StarPop(1));
        yield return E(ResourcePaths.SoundStar3, 30_870, () => Effects.StarPop(2));
    }

    /// <summary>The sounds that are played looping and must join without a click.</summary>
    public static readonly string[] Loops =
        [ResourcePaths.SoundPencil, ResourcePaths.MusicLevels, ResourcePaths.MusicHome, ResourcePaths.MusicCelebration, ResourcePaths.MusicDaily];
}
