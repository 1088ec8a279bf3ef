using System.Buffers.Binary;
using System.Text;
using Grimbo.Model.Data;

namespace Grimbo.Content;

/// <summary>
/// Writes and reads records in the game's data encoding, driven by a <see cref="RecordSchema"/>:
/// little-endian 4-byte integers, flags as integers, strings as (0, byte length, UTF-8 bytes).
/// Reading goes through the game's own <see cref="GameDataStream"/>, so a short file decodes exactly
/// as the game would load it (zeros past the end, the same log lines).
/// </summary>
public static class BinaryCodec
{
    static readonly UTF8Encoding Utf8 = new(false, true);

    public sealed class Writer
    {
        readonly MemoryStream mOut = new();
        readonly byte[] mBuf = new byte[4];

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(mBuf, v);
            mOut.Write(mBuf, 0, 4);
        }

        public void Str(string s)
        {
            var b = Utf8.GetBytes(s);
            Int(0);
            Int(b.Length);
            mOut.Write(b, 0, b.Length);
        }

        public byte[] ToArray() => mOut.ToArray();
    }

    /// <summary>Encodes a whole file: a table (count + records) or a single record.</summary>
    public static byte[] EncodeFile(FileKind kind, IReadOnlyList<DataNode> records)
    {
        var w = new Writer();
        if (kind.IsTable) w.Int(records.Count);
        foreach (var r in records) Encode(w, kind.Record, r);
        return w.ToArray();
    }

    public static void Encode(Writer w, RecordSchema schema, DataNode node)
    {
        foreach (var f in schema.Fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Skip: w.Int(0); break;
                case FieldKind.Int: w.Int(node.Int(f.Name)); break;
                case FieldKind.Flag: w.Int(node.Int(f.Name)); break;
                case FieldKind.Str: w.Str(node.Str(f.Name)); break;
                case FieldKind.Operand:
                    if (EventScript.HasTextOperand(node.Int("mCommand"))) w.Str(node.Str("mText"));
                    else w.Int(node.Int("mValue"));
                    break;
                case FieldKind.List:
                    var items = node.List(f.Name);
                    int n = items.Count;
                    if (f.FixedCount > 0) n = f.FixedCount;
                    else if (f.CountFrom != null) n = node.Int(f.CountFrom);
                    else w.Int(items.Count);
                    for (int i = 0; i < n; i++)
                        Encode(w, f.Item!, i < items.Count ? items[i] : new DataNode(f.Item!));
                    break;
            }
        }
    }

    /// <summary>What decoding a file gave: the records read, and whether a damaged string stopped it.</summary>
    public sealed record Decoded(List<DataNode> Records, bool Damaged, string? Error, bool TrailingBytes);

    /// <summary>Decodes a whole file as the game's loader would.</summary>
    public static Decoded DecodeFile(FileKind kind, byte[] data)
    {
        var s = new GameDataStream(data);
        var list = new List<DataNode>();
        try
        {
            if (kind.IsTable)
            {
                int count = s.readCount();
                for (int i = 0; i < count; i++) list.Add(Decode(s, kind.Record));
            }
            else
            {
                list.Add(Decode(s, kind.Record));
            }
        }
        catch (GameDataException e)
        {
            return new Decoded(list, true, e.Message, false);
        }
        return new Decoded(list, false, null, s.Position < s.Length);
    }

    public static DataNode Decode(GameDataStream s, RecordSchema schema)
    {
        var node = new DataNode(schema);
        foreach (var f in schema.Fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Skip: s.readInt(); break;
                case FieldKind.Int: node.Set(f.Name, s.readInt()); break;
                case FieldKind.Flag: node.Set(f.Name, s.readInt()); break;
                case FieldKind.Str: node.Set(f.Name, s.readString()); break;
                case FieldKind.Operand:
                    if (EventScript.HasTextOperand(node.Int("mCommand"))) node.Set("mText", s.readString());
                    else node.Set("mValue", s.readInt());
                    break;
                case FieldKind.List:
                    int n = f.FixedCount > 0 ? f.FixedCount
                        : f.CountFrom != null ? s.clampCount(node.Int(f.CountFrom))
                        : s.readCount();
                    var items = node.List(f.Name);
                    for (int i = 0; i < n; i++) items.Add(Decode(s, f.Item!));
                    break;
            }
        }
        return node;
    }
}
