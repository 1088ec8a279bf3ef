using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Grimbo.Tool.Commands;

/// <summary>One JSON object on one line, members in the order added (the machine outputs of play and balance).</summary>
sealed class JsonLine
{
    // Japanese names stay readable: the text is for scripts and people, not for an HTML page.
    static readonly JsonSerializerOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly StringBuilder mSb = new("{");

    JsonLine Key(string key)
    {
        if (mSb.Length > 1) mSb.Append(',');
        mSb.Append(JsonSerializer.Serialize(key, Options)).Append(':');
        return this;
    }

    public JsonLine Str(string key, string value)
    {
        Key(key).Append(JsonSerializer.Serialize(value, Options));
        return this;
    }

    public JsonLine Num(string key, long value)
    {
        Key(key).Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public JsonLine Dec(string key, double value)
    {
        Key(key).Append(value.ToString("0.0", CultureInfo.InvariantCulture));
        return this;
    }

    public JsonLine Bool(string key, bool value)
    {
        Key(key).Append(value ? "true" : "false");
        return this;
    }

    public JsonLine Strs(string key, IEnumerable<string> values)
    {
        Key(key).Append(JsonSerializer.Serialize(values.ToArray(), Options));
        return this;
    }

    StringBuilder Append(string s) => mSb.Append(s);

    public override string ToString() => mSb.ToString() + "}";
}
