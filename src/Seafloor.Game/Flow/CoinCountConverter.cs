using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Flow;

/// <summary>
/// Reads a saved coin balance that an edit put where the game never keeps one (below 0, past the
/// top where adding coins stops, a fraction) as the nearest balance it could have saved, with
/// one warning, instead of refusing the whole save and losing the level with it. A balance that
/// is not a number at all is still damage. Writes the balance as it always did: a whole number.
/// </summary>
public sealed class CoinCountConverter : JsonConverter<int>
{
    private const int ShownDigits = 40;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"the coin count is not a number ({reader.TokenType})");
        if (reader.TryGetInt32(out var whole) && whole >= 0) return whole;
        var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
        // A number too large for a double is read by its sign alone.
        var finite = reader.TryGetDouble(out var value);
        var held = finite ? Hold(value) : raw[0] == (byte)'-' ? 0 : int.MaxValue;
        if (!finite || held != value)
        {
            var shown = Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, ShownDigits)) + (raw.Length > ShownDigits ? "…" : string.Empty);
            World.Current?.Console.Warn($"The save's coin count {ConsoleText.Escape(shown)} is not a whole number from 0 to {int.MaxValue}; it is held to {held} and the rest of the save is kept");
        }
        return held;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

    /// <summary>The balance the game keeps for <paramref name="value"/>: 0 up to <see cref="int.MaxValue"/>, fractions dropped.</summary>
    public static int Hold(double value) =>
        double.IsNaN(value) || value <= 0 ? 0 : value >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(value);
}
