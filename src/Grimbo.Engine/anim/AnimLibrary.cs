using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Grimbo.Engine.Scene;

namespace Grimbo.Engine.Anim;

/// <summary>
/// Loads atlases ("&lt;atlas&gt;.atlas.json" with its image) and animation sets ("Anim/&lt;Set&gt;.anim.json")
/// from the art folder, once each, by name. A missing or broken file gives none and one log line.
/// </summary>
public sealed class AnimLibrary
{
    /// <summary>No atlas, list or animation file comes near this; only a regular file is read (a pipe would never end).</summary>
    public const long MAX_JSON_BYTES = 16 * 1024 * 1024;

    readonly string mRoot;
    readonly ITextureSource mTextures;
    readonly Dictionary<string, Atlas?> mAtlases = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimSet?> mSets = new(StringComparer.Ordinal);

    public AnimLibrary(string artFolder, ITextureSource textures)
    {
        mRoot = artFolder;
        mTextures = textures;
    }

    public Action<string>? Log { get; set; }

    public string Root => mRoot;

    /// <summary>Adds a set made in code (tests, generated figures).</summary>
    public void Add(AnimSet set) => mSets[set.Name] = set;

    public void Add(Atlas atlas) => mAtlases[atlas.Name] = atlas;

    readonly Dictionary<string, IReadOnlyList<Sprite?>?> mLists = new(StringComparer.Ordinal);
    Dictionary<string, string[]>? mListNames;

    /// <summary>
    /// A plain sprite list (tiles, digits, icons, faces, window parts) by list name from "lists.json":
    /// sprites by index, none for an unused slot; none for an unknown list.
    /// </summary>
    public IReadOnlyList<Sprite?>? GetList(string name)
    {
        if (mLists.TryGetValue(name, out var l)) return l;
        mListNames ??= LoadListNames(Log);
        IReadOnlyList<Sprite?>? list = null;
        if (mListNames.TryGetValue(name, out var names))
        {
            var sprites = new Sprite?[names.Length];
            for (int i = 0; i < names.Length; i++) sprites[i] = names[i] == null ? null : FindSprite(names[i]);
            list = sprites;
        }
        else Log?.Invoke("error!! no sprite list " + name);
        mLists[name] = list;
        return list;
    }

    /// <summary>A sprite by name from any atlas of the folder.</summary>
    public Sprite? FindSprite(string spriteName)
    {
        foreach (var a in mAtlases.Values)
            if (a?.Get(spriteName) is { } s) return s;
        // Those being read first: they were asked for, and may be ready.
        foreach (var name in mLoading.Keys.Order(StringComparer.Ordinal).ToList())
            if (GetAtlas(name)?.Get(spriteName) is { } s) return s;
        if (Directory.Exists(mRoot))
        {
            foreach (var f in Directory.GetFiles(mRoot, "*.atlas.json"))
            {
                string atlas = Path.GetFileName(f)[..^".atlas.json".Length];
                if (mAtlases.ContainsKey(atlas)) continue;
                if (GetAtlas(atlas)?.Get(spriteName) is { } s) return s;
            }
        }
        return null;
    }

    Dictionary<string, string[]> LoadListNames(Action<string>? log)
    {
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        string path = Path.Combine(mRoot, "lists.json");
        try
        {
            if (!File.Exists(path)) return result;
            using var doc = JsonDocument.Parse(Host.SafeFile.ReadAll(path, MAX_JSON_BYTES));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var names = new List<string>();
                foreach (var e in p.Value.EnumerateArray()) names.Add(e.ValueKind == JsonValueKind.String ? e.GetString()! : null!);
                result[p.Name] = names.ToArray();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            log?.Invoke("error!! lists " + path + ": " + e.Message);
        }
        return result;
    }

    /// <summary>
    /// Reads the list index now and starts reading and decoding the atlases named (every atlas of the
    /// folder when none is named), each on a thread of its own, so that the frames find them ready (the
    /// textures go up when first drawn). The library stays the calling thread's: an atlas asked for before
    /// it is read is waited for, and what went wrong reading it is told then. An atlas read or being read
    /// already is not read again.
    /// </summary>
    public void Preload(params string[] atlases)
    {
        mListNames ??= LoadListNames(Log);
        if (!Directory.Exists(mRoot)) return;
        var names = atlases.Length > 0 ? atlases
            : Directory.GetFiles(mRoot, "*.atlas.json").Select(f => Path.GetFileName(f)[..^".atlas.json".Length]).ToArray();
        foreach (string name in names)
        {
            if (mAtlases.ContainsKey(name) || mLoading.ContainsKey(name)) continue;
            mLoading[name] = Task.Run(() =>
            {
                var said = new List<string>();
                return (LoadAtlas(name, said.Add), said);
            });
        }
    }

    readonly Dictionary<string, Task<(Atlas? Atlas, List<string> Said)>> mLoading = new(StringComparer.Ordinal);

    public Atlas? GetAtlas(string name)
    {
        if (mAtlases.TryGetValue(name, out var a)) return a;
        if (mLoading.Remove(name, out var loading))
        {
            var (atlas, said) = loading.GetAwaiter().GetResult();
            foreach (var m in said) Log?.Invoke(m);
            a = atlas;
        }
        else a = LoadAtlas(name);
        mAtlases[name] = a;
        return a;
    }

    public AnimSet? GetSet(string name)
    {
        if (mSets.TryGetValue(name, out var s)) return s;
        s = LoadSet(name);
        mSets[name] = s;
        return s;
    }

    Atlas? LoadAtlas(string name) => LoadAtlas(name, Log);

    Atlas? LoadAtlas(string name, Action<string>? log)
    {
        string path = Path.Combine(mRoot, name + ".atlas.json");
        try
        {
            if (!File.Exists(path))
            {
                log?.Invoke("file not found :" + path);
                return null;
            }
            using var doc = JsonDocument.Parse(Host.SafeFile.ReadAll(path, MAX_JSON_BYTES));
            var root = doc.RootElement;
            string image = root.GetProperty("image").GetString() ?? (name + ".png");
            var tex = mTextures.LoadTexture(Path.Combine(mRoot, image));
            var atlas = new Atlas(name, tex);
            foreach (var e in root.GetProperty("sprites").EnumerateArray())
            {
                atlas.Add(new Sprite(e.GetProperty("name").GetString() ?? "", tex,
                    e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(),
                    e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
                    Num(e, "px", 0f), Num(e, "py", 0f)));
            }
            return atlas;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or FormatException)
        {
            log?.Invoke("error!! atlas " + path + ": " + e.Message);
            return null;
        }
    }

    AnimSet? LoadSet(string name)
    {
        string path = Path.Combine(mRoot, "Anim", name + ".anim.json");
        try
        {
            if (!File.Exists(path))
            {
                Log?.Invoke("file not found :" + path);
                return null;
            }
            return Parse(Host.SafeFile.ReadAll(path, MAX_JSON_BYTES), path);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or FormatException)
        {
            Log?.Invoke("error!! anim " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Reads an animation set; its sprites come from the atlas it names.</summary>
    public AnimSet Parse(byte[] json, string where)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var set = new AnimSet
        {
            Name = root.GetProperty("name").GetString() ?? "",
            Atlas = root.GetProperty("atlas").GetString() ?? "",
        };
        if (root.TryGetProperty("anchor", out var anchor) && anchor.GetArrayLength() == 2)
            set.Anchor = new Vector2(anchor[0].GetSingle(), anchor[1].GetSingle());
        var atlas = GetAtlas(set.Atlas);
        var clips = new List<AnimClip>();
        foreach (var a in root.GetProperty("animations").EnumerateArray())
        {
            var clip = new AnimClip { Name = a.GetProperty("name").GetString() ?? "" };
            var frames = new List<AnimFrame>();
            foreach (var f in a.GetProperty("frames").EnumerateArray())
            {
                var frame = new AnimFrame { Duration = Num(f, "duration", 1f) };
                var parts = new List<AnimPart>();
                foreach (var p in f.GetProperty("parts").EnumerateArray())
                {
                    string spriteName = p.GetProperty("sprite").GetString() ?? "";
                    var sprite = atlas?.Get(spriteName);
                    if (sprite == null) Log?.Invoke("error!! anim " + where + ": no sprite " + spriteName);
                    var part = new AnimPart
                    {
                        Sprite = sprite,
                        X = Num(p, "x", 0f), Y = Num(p, "y", 0f),
                        ScaleX = Num(p, "sx", 1f), ScaleY = Num(p, "sy", 1f),
                        Rotation = Num(p, "rot", 0f),
                        Alpha = Num(p, "alpha", 1f),
                        FlipX = p.TryGetProperty("flipX", out var fx) && fx.ValueKind == JsonValueKind.True,
                    };
                    if (p.TryGetProperty("color", out var col) && ColorF.TryParse(col.GetString(), out var c)) part.Color = c;
                    parts.Add(part);
                }
                frame.Parts = parts.ToArray();
                frames.Add(frame);
            }
            clip.Frames = frames.ToArray();
            clips.Add(clip);
        }
        set.Clips = clips.ToArray();
        return set;
    }

    static float Num(JsonElement e, string name, float def)
    {
        if (!e.TryGetProperty(name, out var v)) return def;
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.Parse(v.GetString() ?? "", CultureInfo.InvariantCulture);
    }
}
