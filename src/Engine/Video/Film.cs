/*
 * Turns a JSON description into a film and works out what each layer shows at a given second.
 * Loading runs through the registered loader into Parse, which reads the film-wide settings first,
 * then turns layers and their keys into arrays that Evaluate relies on: at least one key per
 * layer, with strictly rising times. Evaluate changes nothing in the film, so it can be asked for
 * times in any order. FilmFrame calls it layer by layer, and FilmPlayer decides which time to ask
 * for. Times in layers and keys are seconds from the start of the film, not from the start of the
 * layer.
 */
using Engine.Animation;
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// A film: pictures (or plain rectangles) that appear, move, turn, scale and fade over time in a frame of
/// <see cref="Size"/> film units, with an optional sound. Loaded from JSON (see content/films/README.md).
/// </summary>
public sealed class Film
{
    /// <summary>
    /// Drawing order, back first. Parse fills it once, after layers that failed to read are
    /// dropped, so an index here can be lower than the layer's place in the file.
    /// </summary>
    internal FilmLayer[] layers = Array.Empty<FilmLayer>();

    Film(string path) { Path = path; }

    /// <summary>The content path it came from.</summary>
    public string Path { get; }
    /// <summary>Width and height of the frame in film units; (0, 0) is its centre, y points up.</summary>
    public Vector2 Size { get; private set; } = new(16, 9);
    /// <summary>Length in seconds.</summary>
    public float Length { get; private set; }
    /// <summary>The colour behind the pictures (transparent when the file gives none).</summary>
    public Color Background { get; private set; } = Color.Clear;
    /// <summary>The sound played with the film, or null.</summary>
    public AudioClip? Sound { get; private set; }
    /// <summary>How many layers the film draws, back to front.</summary>
    public int LayerCount => layers.Length;

    /// <summary>Loads a film by content path (".json" tried when it has no extension); null, logged, when missing or malformed.</summary>
    public static Film? Load(string path) => Resources.Load<Film>(path);

    /// <summary>
    /// Makes Load work for films. The resolved path, not the one asked for, is handed to Parse, so
    /// it becomes Path and prefixes the log messages.
    /// </summary>
    internal static void RegisterLoader() => Resources.RegisterLoader(path =>
    {
        var found = Resources.Resolve(path, ".json");
        if (found == null) { Log.Error($"Film '{path}' not found"); return null; }
        return Parse(found, Resources.LoadText(found));
    });

    /// <summary>Where layer <paramref name="index"/> is at <paramref name="time"/>; false when it is not shown then.</summary>
    public bool Evaluate(int index, float time, out FilmPicture picture)
    {
        // The index is not checked; callers stay below LayerCount, as FilmFrame does.
        var l = layers[index];
        picture = default;
        // The start counts and the end does not: with from 1 and to 3, the layer shows at 1 but no
        // longer at 3. Two layers can therefore meet at 3 without both being drawn.
        if (time < l.from || time >= l.to) return false;
        var k = l.keys;
        Vector2 pos; Vector2 scale; float rot, alpha;
        // Before the first key and after the last the layer holds that key's values. A layer with
        // a single key is always settled by these two branches, so the search below has at least
        // two keys.
        if (time <= k[0].time) { pos = k[0].position; scale = k[0].scale; rot = k[0].rotation; alpha = k[0].alpha; }
        else if (time >= k[^1].time) { var e = k[^1]; pos = e.position; scale = e.scale; rot = e.rotation; alpha = e.alpha; }
        else
        {
            // Finds the first key at or after the time. The branches above guarantee that one
            // exists. With keys at 0, 2 and 5 and time 3, i stops at 2, a is the key at 2, b the
            // key at 5, and the uneased share is 1/3.
            int i = 1;
            while (k[i].time < time) i++;
            var a = k[i - 1]; var b = k[i];
            // The curve comes from the key being approached, so an ease on the first key has no
            // effect. The division cannot be by zero because ParseKeys refuses equal times.
            float t = Easing.Evaluate(b.ease, Math.Clamp((time - a.time) / (b.time - a.time), 0f, 1f));
            pos = Vector2.Lerp(a.position, b.position, t);
            scale = Vector2.Lerp(a.scale, b.scale, t);
            // Plain interpolation without wrapping to the shorter way round, so going from one
            // value to a much larger one can make several turns.
            rot = a.rotation + (b.rotation - a.rotation) * t;
            alpha = a.alpha + (b.alpha - a.alpha) * t;
        }
        // Fades multiply the keyed alpha instead of replacing it. With from 2 and fadeIn 0.5, time
        // 2.25 halves it; where fade-in and fade-out overlap, both factors apply.
        if (l.fadeIn > 0 && time < l.from + l.fadeIn) alpha *= (time - l.from) / l.fadeIn;
        // A layer without "to" has no end to fade towards, so its fadeOut does nothing.
        if (l.fadeOut > 0 && l.to < float.PositiveInfinity && time > l.to - l.fadeOut) alpha *= (l.to - time) / l.fadeOut;
        // Alpha is limited only after the fades: a keyed 2 halved by a fade still gives 1. Size
        // times scale may be negative, which SpriteFilmScreen draws as a flip.
        picture = new FilmPicture(l.picture, l.color.WithAlpha(l.color.A * Math.Clamp(alpha, 0f, 1f)), pos, l.size * scale, rot);
        return true;
    }

    /// <summary>Reads a film from its JSON text; problems are logged with the path, a layer that cannot be read is left out.</summary>
    public static Film? Parse(string path, string? text)
    {
        if (text == null) return null;
        var doc = ContentJson.Parse(text, path);
        if (doc == null) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("layers", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{path}: a film needs a \"layers\" array");
                return null;
            }
            var film = new Film(path);
            // -1 means no length was written, which keeps it apart from a valid 0.
            float length = -1, lastKey = 0;
            // A bad or unknown film setting is logged and its default kept, unlike in a layer,
            // where it costs the whole layer. This pass must finish before the layers are read,
            // because they take film.Size as their default size wherever "size" stands in the
            // file.
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "layers": break;
                    case "size":
                        if (TryVector(v, out var size) && size.X > 0 && size.Y > 0) film.Size = size;
                        else Log.Error($"{path}: \"size\" must be [width, height] above 0");
                        break;
                    case "length":
                        if (v.ValueKind == JsonValueKind.Number && v.GetSingle() >= 0) length = v.GetSingle();
                        else Log.Error($"{path}: \"length\" must be seconds, 0 or more");
                        break;
                    case "background":
                        if (ContentJson.TryReadColor(v, out var bg)) film.Background = bg;
                        else Log.Error($"{path}: \"background\" must be {ContentJson.ColorForms}");
                        break;
                    case "sound":
                        if (v.ValueKind == JsonValueKind.String) film.Sound = AudioClip.Load(v.GetString()!);
                        else Log.Error($"{path}: \"sound\" must be a content path");
                        break;
                    default: Log.Error($"{path}: unknown key \"{p.Name}\""); break;
                }
            }
            var layers = new List<FilmLayer>();
            int index = 0;
            foreach (var node in list.EnumerateArray())
            {
                // The index also counts rejected layers, so messages name the position in the
                // file.
                var layer = ParseLayer(node, $"{path}: layers[{index++}]", film.Size);
                if (layer == null) continue;
                layers.Add(layer);
                // Open-ended layers add only their last key time, as an infinite "to" would make
                // the film endless. A last key at 3 with "to" 5 gives 5; without "to" it gives 3.
                lastKey = Math.Max(lastKey, Math.Max(layer.keys[^1].time, layer.to < float.PositiveInfinity ? layer.to : 0));
            }
            film.layers = layers.ToArray();
            film.Length = length >= 0 ? length : lastKey;
            return film;
        }
    }

    /// <summary>
    /// Reads through all properties even after an error, so one load logs several mistakes, then
    /// returns null if there was any.
    /// </summary>
    static FilmLayer? ParseLayer(JsonElement node, string where, Vector2 frame)
    {
        if (node.ValueKind != JsonValueKind.Object) { Log.Error($"{where}: a layer must be a JSON object"); return null; }
        var layer = new FilmLayer { size = frame }; // a layer without a size fills the frame
        bool ok = true;
        // Kept until the loop ends, since the default key needs "from", which may be written after
        // "keys". Left at default, its kind is Undefined, which tells ParseKeys that no list was
        // given.
        JsonElement keys = default;
        foreach (var p in node.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "picture":
                    if (v.ValueKind != JsonValueKind.String) { Log.Error($"{where}: \"picture\" must be a content path"); ok = false; break; }
                    layer.picture = Resources.Load<Texture>(v.GetString()!);
                    if (layer.picture == null || !layer.picture.IsValid) { Log.Error($"{where}: picture '{v.GetString()}' not found"); ok = false; }
                    break;
                case "color":
                    if (ContentJson.TryReadColor(v, out var c)) layer.color = c;
                    else { Log.Error($"{where}: \"color\" must be {ContentJson.ColorForms}"); ok = false; }
                    break;
                case "size":
                    if (TryVector(v, out var s)) layer.size = s; else { Log.Error($"{where}: \"size\" must be [width, height]"); ok = false; }
                    break;
                case "from": ok &= Seconds(v, where, "from", out layer.from); break;
                case "to": ok &= Seconds(v, where, "to", out layer.to); break;
                case "fadeIn": ok &= Seconds(v, where, "fadeIn", out layer.fadeIn); break;
                case "fadeOut": ok &= Seconds(v, where, "fadeOut", out layer.fadeOut); break;
                case "keys": keys = v; break;
                default: Log.Error($"{where}: unknown key \"{p.Name}\""); ok = false; break;
            }
        }
        if (!ok) return null;
        if (layer.to <= layer.from) { Log.Error($"{where}: \"to\" must come after \"from\""); return null; }
        layer.keys = ParseKeys(keys, where, layer.from);
        return layer.keys.Length == 0 ? null : layer;
    }

    /// <summary>
    /// An empty result means an error and drops the layer. A missing or empty list is valid and
    /// gives one resting key at the layer's start.
    /// </summary>
    static FilmKey[] ParseKeys(JsonElement list, string where, float from)
    {
        // Every key starts from the one before it: only what changes needs writing.
        var previous = new FilmKey { time = from, position = Vector2.Zero, scale = Vector2.One, rotation = 0, alpha = 1, ease = Ease.Linear };
        if (list.ValueKind == JsonValueKind.Undefined) return new[] { previous };
        if (list.ValueKind != JsonValueKind.Array) { Log.Error($"{where}: \"keys\" must be a list"); return Array.Empty<FilmKey>(); }
        var keys = new List<FilmKey>();
        int i = 0;
        foreach (var node in list.EnumerateArray())
        {
            string at = $"{where}.keys[{i++}]";
            if (node.ValueKind != JsonValueKind.Object) { Log.Error($"{at}: a key must be a JSON object"); return Array.Empty<FilmKey>(); }
            var k = previous;
            // The curve is the one value not carried over from the previous key.
            k.ease = Ease.Linear;
            // Needed because k already holds the previous key's time, so a missing one would
            // otherwise go unnoticed.
            bool hasTime = false;
            foreach (var p in node.EnumerateObject())
            {
                var v = p.Value;
                bool good = true;
                switch (p.Name)
                {
                    case "time": good = v.ValueKind == JsonValueKind.Number && v.GetSingle() >= 0; if (good) { k.time = v.GetSingle(); hasTime = true; } break;
                    case "position": good = TryVector(v, out k.position); break;
                    case "scale":
                        if (v.ValueKind == JsonValueKind.Number) k.scale = new Vector2(v.GetSingle());
                        else good = TryVector(v, out k.scale);
                        break;
                    case "rotation": good = v.ValueKind == JsonValueKind.Number; if (good) k.rotation = v.GetSingle(); break;
                    case "alpha": good = v.ValueKind == JsonValueKind.Number; if (good) k.alpha = v.GetSingle(); break;
                    // Enum.TryParse also accepts numbers in text: "99" parses, and only IsDefined
                    // turns it down.
                    case "ease": good = v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString()!, ignoreCase: true, out k.ease) && Enum.IsDefined(k.ease); break;
                    default: Log.Error($"{at}: unknown key \"{p.Name}\""); return Array.Empty<FilmKey>();
                }
                if (!good) { Log.Error($"{at}: bad value for \"{p.Name}\""); return Array.Empty<FilmKey>(); }
            }
            if (!hasTime) { Log.Error($"{at}: a key needs a \"time\""); return Array.Empty<FilmKey>(); }
            if (keys.Count > 0 && k.time <= keys[^1].time) { Log.Error($"{at}: key times must increase"); return Array.Empty<FilmKey>(); }
            keys.Add(k);
            previous = k;
        }
        if (keys.Count == 0) keys.Add(previous);
        return keys.ToArray();
    }

    static bool Seconds(JsonElement v, string where, string name, out float value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.Number && v.GetSingle() >= 0) { value = v.GetSingle(); return true; }
        Log.Error($"{where}: \"{name}\" must be seconds, 0 or more");
        return false;
    }

    /// <summary>
    /// On failure the result is (0, 0), overwriting whatever the caller passed in, so callers must
    /// then drop the value or what holds it. Signs are not checked here.
    /// </summary>
    static bool TryVector(JsonElement v, out Vector2 result)
    {
        result = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return false;
        if (v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number) return false;
        result = new Vector2(v[0].GetSingle(), v[1].GetSingle());
        return true;
    }
}

/// <summary>One picture of a film frame: what to draw, where (film units from the frame's centre), how big, turned how far.</summary>
public readonly record struct FilmPicture(Texture? Picture, Color Color, Vector2 Center, Vector2 Size, float Rotation);

internal sealed class FilmLayer
{
    public Texture? picture;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
    public float from, to = float.PositiveInfinity, fadeIn, fadeOut;
    public FilmKey[] keys = Array.Empty<FilmKey>();
}

/// <summary>
/// Being a struct matters: ParseKeys copies the previous key by assignment and then edits the copy.
/// A default key has zero scale and alpha, so it would be invisible.
/// </summary>
internal struct FilmKey
{
    public float time, rotation, alpha;
    public Vector2 position, scale;
    public Ease ease;
}
