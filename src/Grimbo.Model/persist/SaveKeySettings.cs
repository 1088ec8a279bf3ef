using System.Text.Json;

namespace Grimbo.Model.Persist;

/// <summary>
/// The password and salt the save slots are encrypted with. They are settings, not code: the build
/// ships "savekey.json" beside the executable, and a file of the same name in the player's private
/// storage overrides it. The values are never logged or shown; <see cref="ToString"/> hides them.
/// </summary>
public sealed class SaveKeySettings
{
    /// <summary>File name of the settings, beside the executable and in the private storage.</summary>
    public const string FILE_NAME = "savekey.json";

    public string Password { get; }
    public string Salt { get; }

    public SaveKeySettings(string password, string salt)
    {
        if (string.IsNullOrEmpty(password)) throw new SaveKeyException("the save password is empty");
        if (string.IsNullOrEmpty(salt)) throw new SaveKeyException("the save salt is empty");
        // PBKDF2 refuses salts shorter than 8 bytes on some platforms; refuse them everywhere.
        if (System.Text.Encoding.UTF8.GetByteCount(salt) < 8) throw new SaveKeyException("the save salt is shorter than 8 bytes");
        Password = password;
        Salt = salt;
    }

    /// <summary>
    /// Reads the settings text: an object with "SavePassword" and "SaveSalt". A member left out keeps
    /// the value of <paramref name="fallback"/>; with no fallback both are required.
    /// </summary>
    public static SaveKeySettings Parse(string json, SaveKeySettings? fallback = null)
    {
        string? password = fallback?.Password;
        string? salt = fallback?.Salt;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SaveKeyException("the save key settings are not a JSON object");
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (m.NameEquals("SavePassword")) password = StringOf(m);
                else if (m.NameEquals("SaveSalt")) salt = StringOf(m);
            }
        }
        catch (JsonException e)
        {
            // The parser's message may quote the text it choked on: give only the position.
            throw new SaveKeyException($"the save key settings are not valid JSON (line {e.LineNumber + 1})");
        }
        if (password == null) throw new SaveKeyException("the save key settings have no \"SavePassword\"");
        if (salt == null) throw new SaveKeyException("the save key settings have no \"SaveSalt\"");
        return new SaveKeySettings(password, salt);
    }

    static string StringOf(JsonProperty m)
    {
        if (m.Value.ValueKind != JsonValueKind.String) throw new SaveKeyException($"\"{m.Name}\" of the save key settings is not a string");
        return m.Value.GetString()!;
    }

    /// <summary>
    /// The shipped settings beside the executable, overridden member by member by the player's own
    /// file when <paramref name="playerFileText"/> is given.
    /// </summary>
    public static SaveKeySettings Load(string shippedPath, string? playerFileText)
    {
        if (!File.Exists(shippedPath)) throw new SaveKeyException("file not found : " + FILE_NAME);
        var shipped = Parse(File.ReadAllText(shippedPath));
        return playerFileText == null ? shipped : Parse(playerFileText, shipped);
    }

    /// <summary>The shipped settings, overridden by a "savekey.json" in the player's private storage when there is one.</summary>
    public static SaveKeySettings LoadFor(Driver.IStorage storage)
    {
        byte[]? player = storage.Read(FILE_NAME);
        return Load(ShippedPath, player == null ? null : System.Text.Encoding.UTF8.GetString(player));
    }

    /// <summary>The shipped file beside the running program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, FILE_NAME);

    public override string ToString() => "SaveKeySettings(hidden)";
}

/// <summary>The save key settings are missing or unusable. The message never holds the secret values.</summary>
public sealed class SaveKeyException(string message) : Exception(message);
