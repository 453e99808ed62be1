using System.Buffers.Binary;

namespace Seafloor.Desktop.Audio;

/// <summary>The game's sounds, made from sine waves and noise: 16-bit mono samples and their WAV form.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static short[] Make(SoundCue cue) => cue switch
    {
        // A bubbly rising blip.
        SoundCue.Consume => Render(0.16f, t =>
            Sine(t, 520 + 900 * t / 0.16f) * Envelope(t, 0.005f, 0.16f) * 0.5f),
        // An arpeggio up a major chord, with a shimmer of the octave.
        SoundCue.LevelComplete => Render(0.9f, t =>
        {
            float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
            var sum = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var start = i * 0.12f;
                if (t < start) continue;
                var local = t - start;
                sum += (Sine(local, notes[i]) + 0.3f * Sine(local, notes[i] * 2)) * Envelope(local, 0.01f, 0.9f - start) * 0.28f;
            }
            return sum;
        }),
        // Two bright pings, as coins dropping into a pile.
        SoundCue.Coins => Render(0.32f, t =>
        {
            var first = (Sine(t, 1318.5f) + 0.5f * Sine(t, 2637f)) * Envelope(t, 0.002f, 0.14f);
            var second = t < 0.09f ? 0 : (Sine(t - 0.09f, 1760f) + 0.5f * Sine(t - 0.09f, 3520f)) * Envelope(t - 0.09f, 0.002f, 0.23f);
            return (first + second) * 0.3f;
        }),
        SoundCue.Button => Render(0.06f, t => Sine(t, 880) * Envelope(t, 0.002f, 0.06f) * 0.35f),
        // A low falling buzz: the swimmer was stung.
        SoundCue.Sting => Render(0.45f, t =>
            (Sine(t, 320 - 220 * t / 0.45f) + 0.5f * Sine(t, 480 - 330 * t / 0.45f)) * Envelope(t, 0.004f, 0.45f) * 0.4f),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "No such sound"),
    };

    /// <summary>
    /// A quiet loop of deep water: slow swells of filtered noise over a low drone. Every part
    /// repeats a whole number of times in the loop, so it joins without a click.
    /// </summary>
    public static short[] Ambient(float seconds = 8f)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new short[n];
        var random = new Random(4);
        float low = 0, lower = 0;
        // Warm the filters up over one pass so the loop starts where it ends.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)SampleRate;
                var white = (float)random.NextDouble() * 2 - 1;
                low += (white - low) * 0.02f;
                lower += (low - lower) * 0.05f;
                var swell = 0.55f + 0.45f * MathF.Sin(MathF.Tau * t * 2 / seconds);
                var drone = Sine(t, 55f * MathF.Round(seconds) / seconds) * 0.25f + Sine(t, 82.5f * MathF.Round(seconds) / seconds) * 0.12f;
                var v = (lower * 2.2f * swell + drone * (0.7f + 0.3f * MathF.Sin(MathF.Tau * t / seconds))) * 0.35f;
                if (pass == 1) samples[i] = ToSample(v);
            }
        }
        // Cross-fade the seam: noise never lines up by itself.
        var fade = SampleRate / 10;
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            samples[i] = (short)(samples[i] * w + samples[n - fade + i] * (1 - w));
        }
        return samples;
    }

    /// <summary>A playable WAV file of 16-bit mono samples.</summary>
    public static byte[] ToWav(short[] samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    private static short[] Render(float seconds, Func<float, float> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = ToSample(wave(i / (float)SampleRate));
        return samples;
    }

    private static float Sine(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);

    /// <summary>A quick rise and an exponential-looking fall that reaches silence at <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length)
    {
        if (t < 0 || t >= length) return 0;
        if (t < attack) return t / attack;
        var fall = 1 - (t - attack) / (length - attack);
        return fall * fall;
    }

    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32000);
}
