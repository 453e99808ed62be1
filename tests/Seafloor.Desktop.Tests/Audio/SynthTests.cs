/*
 * Checks the generated 16-bit samples by numbers instead of by ear: length, peak and final level
 * for each effect, loudness and seam for the ambient loop, and the header fields of the WAV form.
 */
using System.Buffers.Binary;
using Seafloor.Desktop.Audio;

namespace Seafloor.Desktop.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(SoundCue.Consume)]
    [InlineData(SoundCue.LevelComplete)]
    [InlineData(SoundCue.Coins)]
    [InlineData(SoundCue.Button)]
    public void Each_effect_is_short_audible_and_ends_in_silence(SoundCue cue)
    {
        var samples = Synth.Make(cue);
        // One second holds SampleRate samples, so an effect lasts from a fiftieth of a second to a
        // full second.
        Assert.InRange(samples.Length, Synth.SampleRate / 50, Synth.SampleRate);
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart.
        Assert.True(samples.Max(s => Math.Abs((int)s)) > 3000);
        Assert.True(samples.TakeLast(32).All(s => Math.Abs((int)s) < 600), "the effect clicks at its end");
    }

    [Fact]
    public void The_ambient_loop_is_quiet_and_joins_without_a_jump()
    {
        var loop = Synth.Ambient();
        Assert.True(loop.Max(s => Math.Abs((int)s)) < 20000);
        // When the loop repeats, its first sample follows its last, so a large difference between
        // them would be heard as a click.
        Assert.True(Math.Abs(loop[0] - loop[^1]) < 1500, $"seam jumps from {loop[^1]} to {loop[0]}");
    }

    [Fact]
    public void The_wav_form_has_a_valid_header_for_16_bit_mono()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue];
        var wav = Synth.ToWav(samples).AsSpan();
        Assert.True(wav[..4].SequenceEqual("RIFF"u8));
        Assert.True(wav[8..16].SequenceEqual("WAVEfmt "u8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[22..]));
        Assert.Equal(Synth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav[34..]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        // The samples start after the 44-byte header at two bytes each, so the third one lies at
        // 44 + 2 * 2 = 48.
        Assert.Equal(-1000, BinaryPrimitives.ReadInt16LittleEndian(wav[48..]));
    }
}
