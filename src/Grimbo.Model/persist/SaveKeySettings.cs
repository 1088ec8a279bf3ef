using System.Text.Json;

namespace Grimbo.Model.Persist;

/// <summary>
/// The password and salt the save slots are encrypted with. They are settings, not code: the build
/// ships "savekey.json" beside the executable, and a file of the same name in the player's private
/// storage replaces it. The values are never logged or shown; <see cref="ToString"/> hides them.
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

    /// <summary>No key file comes near this; a larger one is not ours.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>
    /// Reads the settings text: one object with exactly the string members "SavePassword" and "SaveSalt".
    /// A member missing, given twice, of another type or not known is an error: a misspelled key file must
    /// never fall back silently to another key, or the slots it wrote could not be read.
    /// </summary>
    public static SaveKeySettings Parse(string json)
    {
        string? password = null;
        string? salt = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SaveKeyException("the save key settings are not a JSON object");
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (m.NameEquals("SavePassword")) password = Once(password, m);
                else if (m.NameEquals("SaveSalt")) salt = Once(salt, m);
                else throw new SaveKeyException($"the save key settings have an unknown member \"{Shorten(m.Name)}\" (only \"SavePassword\" and \"SaveSalt\")");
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

    static string Once(string? already, JsonProperty m)
    {
        if (already != null) throw new SaveKeyException($"\"{m.Name}\" is given twice in the save key settings");
        if (m.Value.ValueKind != JsonValueKind.String) throw new SaveKeyException($"\"{m.Name}\" of the save key settings is not a string");
        return m.Value.GetString()!;
    }

    static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "...";

    /// <summary>The settings of a key file's bytes (strict UTF-8).</summary>
    public static SaveKeySettings FromBytes(byte[] bytes)
    {
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new SaveKeyException("the save key settings are not UTF-8 text");
        }
        return Parse(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
    }

    /// <summary>
    /// The shipped settings at <paramref name="shippedPath"/>, or the player's own instead when
    /// <paramref name="playerFile"/> is given (it replaces the shipped key as a whole).
    /// </summary>
    public static SaveKeySettings Load(string shippedPath, byte[]? playerFile)
    {
        if (playerFile != null) return FromBytes(playerFile);
        byte[] shipped;
        try
        {
            shipped = SafeFile.ReadOrNull(shippedPath, MAX_FILE_BYTES) ?? throw new SaveKeyException("file not found : " + FILE_NAME);
        }
        catch (FileProblemException e)
        {
            throw new SaveKeyException("the shipped " + FILE_NAME + " cannot be read: " + e.Message);
        }
        return FromBytes(shipped);
    }

    /// <summary>
    /// The key of this installation: a "savekey.json" in the player's private storage when there is one
    /// (present but unusable is an error, never a reason to use another key), else the shipped one.
    /// </summary>
    public static SaveKeySettings LoadFor(Driver.IStorage storage)
    {
        byte[]? player;
        try
        {
            // A folder or a pipe at the name is not "no file": the storage's read says what it is.
            player = storage.Read(FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveKeyException("the player's " + FILE_NAME + " cannot be read: " + SafeFile.Reason(e));
        }
        if (player != null && player.Length > MAX_FILE_BYTES) throw new SaveKeyException("the player's " + FILE_NAME + " is too large to be a key file");
        try
        {
            return Load(ShippedPath, player);
        }
        catch (SaveKeyException e) when (player != null)
        {
            throw new SaveKeyException("the player's " + FILE_NAME + ": " + e.Message);
        }
    }

    /// <summary>The shipped file beside the running program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, FILE_NAME);

    public override string ToString() => "SaveKeySettings(hidden)";
}

/// <summary>The save key settings are missing or unusable. The message never holds the secret values.</summary>
public sealed class SaveKeyException(string message) : Exception(message);
