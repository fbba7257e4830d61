/*
 * Loads generated sound clips by their resource path and checks the raw samples: format, level,
 * loop seam, length and quiet ends, plus a pass through the WAV encoder and decoder. The fixture
 * passed to the constructor supplies the loader. One theory finds its paths by reflection, while
 * the loop and one-shot tests name theirs by hand, so a new loop has to be added to those lists to
 * be covered.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.Art;

[Collection("art")]
public sealed class SoundTests(ArtFixture art)
{
    public static TheoryData<string> SoundPaths()
    {
        var data = new TheoryData<string>();
        // IsLiteral has to be tested first, since GetRawConstantValue throws on a field that is
        // not a constant. The cast also means that a public constant of another type than string
        // in ResourcePaths would break this list.
        foreach (var f in typeof(ResourcePaths).GetFields().Where(f => f.IsLiteral && ((string)f.GetRawConstantValue()!).StartsWith("Sounds/", StringComparison.Ordinal)))
            data.Add((string)f.GetRawConstantValue()!);
        return data;
    }

    public static TheoryData<string> LoopPaths() =>
        [ResourcePaths.SoundPencil, ResourcePaths.MusicLevels, ResourcePaths.MusicHome, ResourcePaths.MusicCelebration, ResourcePaths.MusicDaily];

    [Theory]
    [MemberData(nameof(SoundPaths))]
    public void Sounds_are_mono_44100_audible_and_never_clip(string path)
    {
        var clip = art.resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip.sampleRate);
        Assert.True(clip.samples.Length > 1000);
        // NaN fails comparisons, so a peak search could pass over it; finiteness is checked before
        // the levels.
        Assert.All(clip.samples, s => Assert.True(float.IsFinite(s)));
        float peak = SynthMix.Peak(clip.samples);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.InRange(SynthMix.Rms(clip.samples), 0.03f, 0.4f);
    }

    [Theory]
    [MemberData(nameof(LoopPaths))]
    public void Loops_join_without_a_click(string path)
    {
        var s = art.resources.Load<AudioClip>(path)!.samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        // The step across the loop point is no larger than the steps the sound takes anyway.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // A percentile rather than the maximum, so that a lone jump inside the clip cannot excuse
        // a bad seam. With 44,100 samples there are 44,099 steps and the index is 44,054, which
        // leaves 44 steps above it.
        float typical = steps[(int)(steps.Length * 0.999)];
        Assert.True(seam <= MathF.Max(typical, 0.02f), $"{path}: seam step {seam:F4}, 99.9% of steps are below {typical:F4}");
        Assert.True(seam < 0.1f, $"{path}: seam step {seam:F4}");
    }

    [Theory]
    [InlineData(ResourcePaths.MusicLevels)]
    [InlineData(ResourcePaths.MusicHome)]
    [InlineData(ResourcePaths.MusicCelebration)]
    [InlineData(ResourcePaths.MusicDaily)]
    public void Music_loops_last_ten_to_twenty_seconds(string path) =>
        Assert.InRange(art.resources.Load<AudioClip>(path)!.length, 10f, 20f);

    [Fact]
    public void One_shot_sounds_start_and_end_quietly()
    {
        foreach (var path in new[] { ResourcePaths.SoundCheckpoint, ResourcePaths.SoundCoin, ResourcePaths.SoundClick, ResourcePaths.SoundPop, ResourcePaths.SoundFail, ResourcePaths.MusicFanfare, ResourcePaths.SoundMagicWand })
        {
            var s = art.resources.Load<AudioClip>(path)!.samples;
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, path);
        }
    }

    [Fact]
    public void Wav_files_round_trip()
    {
        var clip = art.resources.Load<AudioClip>(ResourcePaths.SoundCoin)!;
        var bytes = SynthWav.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The header takes 44 bytes and each mono sample two, which is why decoding may differ by
        // one 16-bit step, 1/32767.
        Assert.Equal(44 + clip.samples.Length * 2, bytes.Length);
        var (samples, rate) = SynthWav.Decode(bytes);
        Assert.Equal(44100, rate);
        Assert.Equal(clip.samples.Length, samples.Length);
        for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(clip.samples[i] - samples[i]) <= 1f / 32767f, $"sample {i}");
    }
}
