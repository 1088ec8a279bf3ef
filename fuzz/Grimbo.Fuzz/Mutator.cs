using System.Text;

namespace Grimbo.Fuzz;

/// <summary>
/// Byte and text mutations in the manner of the common fuzzers: bit flips, interesting integers at
/// aligned and unaligned places, runs inserted, cut or copied, the file cut short or grown, and splices
/// of two inputs. Seeded, so that a run can be repeated case for case.
/// </summary>
public sealed class Mutator(ulong seed)
{
    ulong mState = seed * 0x9E3779B97F4A7C15UL + 1;

    public int Next(int n)
    {
        // xorshift64*: plenty for choosing mutations.
        mState ^= mState >> 12;
        mState ^= mState << 25;
        mState ^= mState >> 27;
        return (int)((mState * 2685821657736338717UL >> 33) % (ulong)Math.Max(1, n));
    }

    public bool Chance(int inN) => Next(inN) == 0;

    public T Pick<T>(IReadOnlyList<T> list) => list[Next(list.Count)];

    static readonly int[] Interesting = [0, 1, -1, 2, 3, 27, 45, 100, 127, 128, 255, 256, 1000, 4096, 32767, 65535, 65536, 1_000_000, int.MaxValue, int.MinValue, int.MaxValue - 1, -2, -100];

    public int InterestingInt() => Chance(4) ? Next(2000) - 1000 : Pick(Interesting);

    /// <summary>A few stacked mutations of <paramref name="input"/>; <paramref name="other"/> feeds splices.</summary>
    public byte[] Mutate(byte[] input, byte[]? other = null)
    {
        var b = new List<byte>(input);
        int rounds = 1 + Next(4);
        for (int r = 0; r < rounds; r++)
        {
            int n = b.Count;
            switch (Next(10))
            {
                case 0 when n > 0:
                    b[Next(n)] ^= (byte)(1 << Next(8));
                    break;
                case 1 when n > 0:
                    b[Next(n)] = (byte)Next(256);
                    break;
                case 2 when n >= 4:
                {
                    // An interesting 32-bit integer, on the 4-byte grid the data files use most of the time.
                    int at = Chance(4) ? Next(n - 3) : Next(n / 4) * 4;
                    var v = BitConverter.GetBytes(InterestingInt());
                    for (int k = 0; k < 4; k++) b[at + k] = v[k];
                    break;
                }
                case 3 when n > 0:
                {
                    int at = Next(n);
                    b.RemoveRange(at, Math.Min(n - at, 1 + Next(64)));
                    break;
                }
                case 4:
                {
                    int at = Next(n + 1), len = 1 + Next(64);
                    var run = new byte[len];
                    for (int k = 0; k < len; k++) run[k] = Chance(2) ? (byte)0 : (byte)Next(256);
                    b.InsertRange(at, run);
                    break;
                }
                case 5 when n > 1:
                {
                    // A copy of one part of the file over or into another.
                    int from = Next(n), len = Math.Min(n - from, 1 + Next(128));
                    var part = b.GetRange(from, len);
                    int to = Next(n);
                    if (Chance(2)) b.InsertRange(to, part);
                    else for (int k = 0; k < len && to + k < b.Count; k++) b[to + k] = part[k];
                    break;
                }
                case 6 when n > 0:
                {
                    // Cut short at a random place.
                    int cut = Next(n);
                    b.RemoveRange(cut, n - cut);
                    break;
                }
                case 7 when other != null && other.Length > 0 && n > 0:
                {
                    int at = Next(n), from = Next(other.Length);
                    b.RemoveRange(at, b.Count - at);
                    b.AddRange(other.AsSpan(from, Math.Min(other.Length - from, 4096)).ToArray());
                    break;
                }
                case 8 when n >= 2:
                {
                    int at = Next(n - 1);
                    (b[at], b[at + 1]) = (b[at + 1], b[at]);
                    break;
                }
                default:
                    if (n > 0) b[Next(n)] = (byte)Pick((int[])[0, 0xff, 0x7f, 0x80, '"', ',', ':', '{', '}', '[', ']', '\t', '\n', '#', '=', '-', '0', '9']);
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>Line-level mutations of a text source, then a few byte-level ones now and then.</summary>
    public string MutateText(string text)
    {
        var lines = text.Split('\n').ToList();
        int rounds = 1 + Next(3);
        for (int r = 0; r < rounds && lines.Count > 0; r++)
        {
            int i = Next(lines.Count);
            switch (Next(7))
            {
                case 0: lines.RemoveAt(i); break;
                case 1: lines.Insert(i, lines[Next(lines.Count)]); break;
                case 2: lines[i] = ReplaceNumber(lines[i]); break;
                case 3: lines[i] = lines[i].Length == 0 ? lines[i] : lines[i][..Next(lines[i].Length)]; break;
                case 4: lines[i] = Insert(lines[i], Pick((string[])["\t", " ", "=", "#", "\"", "-", "999999999999", "-1", "x", ",", "|", "\u3000", "\uFEFF", "\0"])); break;
                case 5: (lines[i], lines[Next(lines.Count)]) = (lines[Next(lines.Count)], lines[i]); break;
                default: lines[i] = lines[i].Replace('\t', ' '); break;
            }
        }
        string s = string.Join('\n', lines);
        if (Chance(8)) s = Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(s)));
        return s;
    }

    string Insert(string line, string what) => line.Insert(Next(line.Length + 1), what);

    string ReplaceNumber(string line)
    {
        var digits = Enumerable.Range(0, line.Length).Where(k => char.IsAsciiDigit(line[k])).ToList();
        if (digits.Count == 0) return line;
        int at = Pick(digits), end = at;
        while (at > 0 && char.IsAsciiDigit(line[at - 1])) at--;
        while (end < line.Length && char.IsAsciiDigit(line[end])) end++;
        string n = Chance(3) ? Pick((string[])["0", "-1", "2147483647", "2147483648", "-2147483649", "99999999999999999999", "27", "45", "1e9"]) : InterestingInt().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return line[..at] + n + line[end..];
    }
}
