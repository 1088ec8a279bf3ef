namespace Grimbo.Content;

/// <summary>
/// One decoded or parsed record: values by field name (int, string or a list of records), the layout
/// it follows, and where it came from in a source file (for messages).
/// </summary>
public sealed class DataNode
{
    readonly Dictionary<string, object> mValues = new(StringComparer.Ordinal);

    public RecordSchema Schema { get; }

    /// <summary>Source position of the record (0 when decoded from binary).</summary>
    public int Line { get; set; }

    readonly Dictionary<string, (int Line, int Col)> mPositions = new(StringComparer.Ordinal);

    public DataNode(RecordSchema schema) => Schema = schema;

    public DataNode Set(string name, int value) { mValues[name] = value; return this; }
    public DataNode Set(string name, string value) { mValues[name] = value; return this; }
    public DataNode Set(string name, List<DataNode> value) { mValues[name] = value; return this; }

    public bool Has(string name) => mValues.ContainsKey(name);

    public int Int(string name) => mValues.TryGetValue(name, out var v) && v is int i ? i : 0;

    public string Str(string name) => mValues.TryGetValue(name, out var v) && v is string s ? s : "";

    public bool IsStr(string name) => mValues.TryGetValue(name, out var v) && v is string;

    public List<DataNode> List(string name)
    {
        if (mValues.TryGetValue(name, out var v) && v is List<DataNode> l) return l;
        var fresh = new List<DataNode>();
        mValues[name] = fresh;
        return fresh;
    }

    /// <summary>Remembers where a field's value was written in the source.</summary>
    public void At(string name, int line, int col) => mPositions[name] = (line, col);

    /// <summary>Source position of a field's value, or the record's line.</summary>
    public (int Line, int Col) PosOf(string name) => mPositions.TryGetValue(name, out var p) ? p : (Line, 1);
}
