using System.Text;

namespace Ballistic.Game.Tests.Core;

/// <summary>
/// Seeded damage for reader fuzzing: bit flips, byte overwrites, cuts, repeats and insertions on bytes; on text
/// also JSON tokens a reader must survive (lone surrogates, odd numbers, wrong kinds, broken structure).
/// </summary>
internal sealed class Mutator(int seed)
{
    /// <summary>Inputs per reader: a few thousand in CI, more through BALLISTIC_FUZZ_COUNT.</summary>
    public static int Count(int ciDefault = 2000) =>
        int.TryParse(Environment.GetEnvironmentVariable("BALLISTIC_FUZZ_COUNT"), out var n) && n > 0 ? n : ciDefault;

    private static readonly string[] s_tokens =
    [
        "\"\\ud800\"", "\"\\udfff\"", "\"\\udfff\":1,", "-1", "0", "-0", "1e400", "-1e400", "1.5", "2147483648", "-2147483649",
        "1e-400", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"x\"", "\"\"", "null", "true", "false", "[]", "{}", "[", "]",
        "{", "}", ",", ":", "\"", "\\", "99999999999999999999", "[1,\"2\"]", "{\"a\":", "\u00e9", "\uffff",
    ];

    private static readonly double[] s_doubles = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, -1, -0.0, 1e308, -1e308, 0];

    private readonly Random _random = new(seed);

    public byte[] Bytes(byte[] seedBytes)
    {
        var data = new List<byte>(seedBytes);
        int ops = 1 + _random.Next(4);
        for (int i = 0; i < ops; i++) Apply(data, text: false);
        return data.ToArray();
    }

    public string Text(string seedText)
    {
        var data = new List<byte>(Encoding.UTF8.GetBytes(seedText));
        int ops = 1 + _random.Next(4);
        for (int i = 0; i < ops; i++) Apply(data, text: true);
        // Invalid UTF-8 becomes replacement characters, as a reader decoding the file would see it.
        return Encoding.UTF8.GetString(data.ToArray());
    }

    private void Apply(List<byte> data, bool text)
    {
        int at = data.Count == 0 ? 0 : _random.Next(data.Count);
        switch (_random.Next(text ? 9 : 8))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = (byte)_random.Next(256);
                break;
            case 2 when data.Count > 0:
                data[at] = (byte)(_random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 });
                break;
            case 3:
                data.RemoveRange(at, data.Count - at);
                break;
            case 4 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(16)));
                break;
            case 5 when data.Count > 0:
                var span = data.GetRange(at, Math.Min(data.Count - at, 1 + _random.Next(32)));
                data.InsertRange(_random.Next(data.Count + 1), span);
                break;
            case 6:
                var noise = new byte[1 + _random.Next(8)];
                _random.NextBytes(noise);
                data.InsertRange(at, noise);
                break;
            case 7 when data.Count >= 8:
                var value = BitConverter.GetBytes(s_doubles[_random.Next(s_doubles.Length)]);
                int start = _random.Next(data.Count - 7);
                for (int i = 0; i < 8; i++) data[start + i] = value[i];
                break;
            case 8:
                ReplaceWithToken(data, at);
                break;
        }
    }

    /// <summary>Puts a JSON token in place of the value or punctuation at <paramref name="at"/> (or just there).</summary>
    private void ReplaceWithToken(List<byte> data, int at)
    {
        var token = Encoding.UTF8.GetBytes(s_tokens[_random.Next(s_tokens.Length)]);
        int end = at;
        while (end < data.Count && end - at < 12 && data[end] is not ((byte)',' or (byte)'}' or (byte)']')) end++;
        if (_random.Next(2) == 0) data.RemoveRange(at, end - at);
        data.InsertRange(at, token);
    }
}
