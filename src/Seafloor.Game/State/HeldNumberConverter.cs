using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Game.State;

/// <summary>
/// Reads a saved whole number that an edit put where the game never keeps one (below
/// <see cref="Least"/>, past <see cref="Most"/>, a fraction) as the nearest value it could have
/// saved, with one warning, instead of refusing the whole save and losing the rest of it with it.
/// A value that is not a number at all is still damage. Writes the value as it always did.
/// </summary>
public abstract class HeldNumberConverter : JsonConverter<int>
{
    private const int ShownDigits = 40;

    /// <summary>What the number is, as the warning names it ("coin count").</summary>
    protected abstract string What { get; }

    protected abstract int Least { get; }

    protected virtual int Most => int.MaxValue;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"the {What} is not a number ({reader.TokenType})");
        if (reader.TryGetInt32(out var whole) && whole >= Least && whole <= Most) return whole;
        var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
        // A number too large for a double is read by its sign alone.
        var finite = reader.TryGetDouble(out var value);
        var held = finite ? Hold(value) : raw[0] == (byte)'-' ? Least : Most;
        if (!finite || held != value)
        {
            var shown = Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, ShownDigits)) + (raw.Length > ShownDigits ? "…" : string.Empty);
            World.Current?.Console.Warn($"The save's {What} {ConsoleText.Escape(shown)} is not a whole number from {Least} to {Most}; it is held to {held} and the rest of the save is kept");
        }
        return held;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

    /// <summary>The value kept for <paramref name="value"/>: <see cref="Least"/> up to <see cref="Most"/>, fractions dropped (toward zero).</summary>
    public int Hold(double value) =>
        double.IsNaN(value) ? Least : value <= Least ? Least : value >= Most ? Most : (int)Math.Truncate(value);
}
