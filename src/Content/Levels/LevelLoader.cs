/*
 * Turns level JSON on disk into immutable `LevelData` records. `LoadFolder` walks the numbered
 * files and calls `LoadFile`, which answers from a process-wide cache or passes the file's bytes
 * through `Read` to `Parse`. `Parse` checks size, encoding and JSON syntax, then hands the root
 * element to a `Reader`, which carries the file name for error messages and builds the records
 * from the top down. Inside `Reader`, an object's field names are checked by `Obj` before its
 * values are looked up, and the dotted field path grows with each nested call so an error can name
 * the exact spot.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Unicode;
using Orchard.Engine;

namespace Orchard.Content.Levels;

/// <summary>
/// Reads and validates level files. Every field is checked for presence, type and range; the first
/// problem is reported as a <see cref="LevelFormatException"/> naming the file, the field and the reason.
/// Nothing in a level file can make the loader throw anything else. A file read and checked once is not read again
/// while its length and last-write time stay the same: the gameplay scene reads all 44 on every opening (a Retry, the
/// next level checked headless), and the parsed levels are immutable.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Checked while reading from disk and again in `Parse`, which can also be called directly with
    /// bytes.
    /// </summary>
    public const int MaxFileBytes = 512 * 1024;
    /// <summary>
    /// Limits each component to ±500 for everything read through `VecOf`: positions and path
    /// points, but also `rideOffset`, `seat` and spinner `angles`.
    /// </summary>
    public const float MaxCoordinate = 500f;

    /// <summary>Loads <c>level-NN.json</c> files from a folder, in level order.</summary>
    public static IReadOnlyList<LevelData> LoadFolder(string folder, int expectedCount)
    {
        // A count of 0 gives an empty list; a negative count makes this constructor throw.
        var levels = new List<LevelData>(expectedCount);
        for (int n = 1; n <= expectedCount; n++)
        {
            // File numbers start at 1 and must have no gaps: the first missing or bad file ends
            // the whole load with its exception.
            string path = Path.Combine(folder, FileName(n));
            LevelData level = LoadFile(path);
            // The number inside the file must match its name, so a copied file whose `level` was
            // left unchanged is caught here. With this check, index i of the result holds level i
            // + 1.
            if (level.Number != n) throw new LevelFormatException(Path.GetFileName(path), "level", $"says level {level.Number}, but the file is level {n}");
            levels.Add(level);
        }
        return levels;
    }

    /// <summary>
    /// Pads to two digits at least: 7 gives level-07.json, 12 gives level-12.json, and 100 would
    /// give level-100.json.
    /// </summary>
    public static string FileName(int number) => $"level-{number:00}.json";

    /// <summary>Levels parsed in this process by full path, with the file's length and last-write time when it was read.</summary>
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written, LevelData Level)> Parsed = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the shared cached instance when the stamp matches, otherwise reads, parses and
    /// stores. A failed read or parse throws before the store, so errors are not cached and the
    /// next call tries again.
    /// </summary>
    public static LevelData LoadFile(string path)
    {
        string name = Path.GetFileName(path);
        // The stamp is taken before the read: a file changed in between is stored under its old stamp, so read again.
        FileInfo? info = Stamp(path);
        // The key is the full path, so relative and absolute spellings of one path share an entry.
        // Both length and time must match; an edit that changes neither would go unnoticed.
        if (info != null && Parsed.TryGetValue(info.FullName, out var seen) && seen.Length == info.Length && seen.Written == info.LastWriteTimeUtc) return seen.Level;
        LevelData level = Parse(name, Read(path, name));
        // `info` still holds the values from before the read, because `FileInfo` keeps its first
        // snapshot until refreshed. Calling `Refresh` here would pair old content with a new
        // stamp. Two threads may parse the same file at once; the later store simply replaces the
        // earlier one.
        if (info != null) Parsed[info.FullName] = (info.Length, info.LastWriteTimeUtc, level);
        return level;
    }

    /// <summary>
    /// Null means only that the cache is skipped. `LoadFile` then goes on to `Read`, which is where
    /// a missing or unreadable file gets its error message.
    /// </summary>
    private static FileInfo? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // Reading `Exists` also fills in the length and last-write time that `LoadFile`
            // compares later.
            return info.Exists ? info : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Turns the file system's exceptions into `LevelFormatException` with an empty field, since
    /// the problem concerns the file as a whole.
    /// </summary>
    private static byte[] Read(string path, string name)
    {
        byte[] bytes;
        // The order of the catches matters: `FileNotFoundException` is an `IOException`, so it
        // must come first, and the filtered `IOException` must precede the general one to give its
        // more exact reason.
        try
        {
            bytes = BoundedFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            throw new LevelFormatException(name, "", "the file does not exist");
        }
        catch (IOException) when (BoundedFile.WhyNotRegular(path) is { } why)
        {
            throw new LevelFormatException(name, "", why);
        }
        catch (IOException e)
        {
            // A message that already starts with "the file" reads as a full reason and is passed
            // on unchanged; others get the "cannot be read" wrapper.
            throw new LevelFormatException(name, "", e.Message.StartsWith("the file", StringComparison.Ordinal) ? e.Message : $"cannot be read ({e.Message})");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new LevelFormatException(name, "", $"cannot be read ({e.Message})");
        }
        return bytes;
    }

    /// <summary>
    /// Works on bytes alone and does not touch the cache; `file` is used only to name the source in
    /// errors.
    /// </summary>
    public static LevelData Parse(string file, ReadOnlySpan<byte> utf8)
    {
        // Measured before the byte-order mark is removed, so those three bytes count towards the
        // limit.
        if (utf8.Length > MaxFileBytes) throw new LevelFormatException(file, "", $"the file is {utf8.Length} bytes; at most {MaxFileBytes} are allowed");
        // Editors that write a byte-order mark mean plain UTF-8 by it.
        if (utf8.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        int bad = FirstInvalidUtf8(utf8);
        if (bad >= 0) throw new LevelFormatException(file, "", $"is not valid UTF-8 text (line {utf8[..bad].Count((byte)'\n') + 1}: byte 0x{utf8[bad]:X2})");
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted for hand-edited files. Nesting beyond 16
            // levels raises a `JsonException` and so is reported as invalid JSON. The copy is
            // needed because the document keeps its buffer, which a span cannot supply.
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The parser counts lines from 0, hence the + 1.
            throw new LevelFormatException(file, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            // The elements are valid only until the document is disposed. `Reader` builds its
            // lists and strings at once, so the returned level holds nothing that points back into
            // the document; a lazy sequence here would break that.
            return new Reader(file).Level(doc.RootElement);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The index of the first byte that is not part of valid UTF-8, or −1.</summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        if (Utf8.IsValid(utf8)) return -1;
        // UTF-16 never needs more units than UTF-8 has bytes, so the buffer cannot run out and the
        // conversion stops only at the invalid sequence, leaving its index in `read`.
        var chars = new char[utf8.Length];
        Utf8.ToUtf16(utf8, chars, out int read, out _, replaceInvalidSequences: false);
        // Keeps the index inside the span, because the caller reads the byte at that position.
        return Math.Min(read, utf8.Length - 1);
    }

    /// <summary>
    /// Cuts off the position details that the JSON parser appends after its first sentence, as
    /// `Parse` gives the line itself. Text without ". " is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private sealed class Reader(string file)
    {
        /// <summary>
        /// Builds the exception without throwing it, so callers can write `throw Bad(...)` in
        /// statements and after `??`.
        /// </summary>
        private LevelFormatException Bad(string field, string reason) => new(file, field, reason);

        public LevelData Level(JsonElement root)
        {
            // A new level field must be added to this list as well as read below, or files that
            // use it are rejected as having an unknown field.
            Obj(root, "", "level", "name", "environment", "totalTarget", "totalArrows", "player", "scenery", "walls", "people", "vehicles", "stopZones", "runners", "spinners");
            int number = Int(root, "", "level", 1, 999);
            string name = Str(root, "", "name", 1, 60);
            string env = Word(root, "", "environment", LevelVocabulary.Environments);
            int target = Int(root, "", "totalTarget", 1, 20);
            int arrows = Int(root, "", "totalArrows", 1, 60);
            // Equality is allowed: target 5 with 5 arrows passes, with 4 it fails.
            if (arrows < target) throw Bad("totalArrows", $"is {arrows}, fewer than totalTarget ({target}): the level could not be won");
            JsonElement playerField = Req(root, "", "player");
            Obj(playerField, "player", "position", "yaw");
            Placement player = PlacementOf(playerField, "player");

            // Like the other lists of the level, scenery may be left out and then becomes an empty
            // list. The callback receives each element with its path, such as `scenery[2]`.
            var scenery = List(root, "", "scenery", 400, (e, f) =>
            {
                Obj(e, f, "kind", "position", "yaw", "scale", "color");
                return new SceneryItem(Word(e, f, "kind", LevelVocabulary.Scenery), PlacementOf(e, f), ScaleOf(e, f), ColorOpt(e, f, "color"));
            });
            var walls = List(root, "", "walls", 100, (e, f) =>
            {
                Obj(e, f, "position", "yaw", "size", "color", "look");
                // `WordOpt` gives null only when the field is absent, so "brick" replaces a
                // missing `look`, not a wrong one. The default itself is not checked against the
                // vocabulary.
                return new WallData(PlacementOf(e, f), Size(e, f, "size", 0.02f, 100f), ColorOpt(e, f, "color"), WordOpt(e, f, "look", LevelVocabulary.WallLooks) ?? "brick");
            });
            // Vehicles are read before people because a person's `ride` must name one of their
            // ids.
            var vehicles = List(root, "", "vehicles", 20, (e, f) =>
            {
                Obj(e, f, "id", "kind", "color", "path");
                return new VehicleData(Str(e, f, "id", 1, 30), Word(e, f, "kind", LevelVocabulary.Vehicles), ColorOpt(e, f, "color"), PathOf(Req(e, f, "path"), Join(f, "path")));
            });
            // Ids compare by exact characters, so "Bus" and "bus" are two vehicles. The filled set
            // is then passed to `Person`.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < vehicles.Count; i++)
            {
                if (!ids.Add(vehicles[i].Id)) throw Bad($"vehicles[{i}].id", $"'{vehicles[i].Id}' is used by another vehicle");
            }
            var people = List(root, "", "people", 40, (e, f) => Person(e, f, ids));
            if (people.Count == 0) throw Bad("people", "a level needs at least one person carrying an apple");
            int apples = people.Sum(p => p.Apples.Count);
            // The target is at least 1, so this also rejects a level whose people carry no apples.
            // With people holding 2 and 1 apples and a target of 4, 3 < 4 fails.
            if (apples < target) throw Bad("totalTarget", $"is {target}, but the level places only {apples} apple(s)");
            var zones = List(root, "", "stopZones", 20, (e, f) =>
            {
                Obj(e, f, "position", "size");
                return new StopZoneData(Vec(e, f, "position"), Size(e, f, "size", 0.1f, 50f));
            });
            var runners = List(root, "", "runners", 10, (e, f) =>
            {
                Obj(e, f, "kind", "position", "yaw", "speed", "acceleration");
                return new RunnerData(Word(e, f, "kind", LevelVocabulary.Runners), PlacementOf(e, f), FloatOpt(e, f, "speed", 0f, 1f) ?? 0.01f, FloatOpt(e, f, "acceleration", 0f, 10f) ?? 1f);
            });
            var spinners = List(root, "", "spinners", 30, (e, f) =>
            {
                Obj(e, f, "kind", "position", "yaw", "angles", "onlyAtNormalSpeed");
                Vector3 angles = Vec(e, f, "angles");
                // The limit applies to the vector's length, not to each axis: (90, 0, 0) passes,
                // while (60, 60, 60) has length about 103.9 and fails.
                if (angles.Length() > 90f) throw Bad(Join(f, "angles"), "turns more than 90 degrees per frame");
                return new SpinnerData(Word(e, f, "kind", LevelVocabulary.Spinners), PlacementOf(e, f), angles, BoolOpt(e, f, "onlyAtNormalSpeed") ?? true);
            });
            return new LevelData(number, name, env, target, arrows, player, scenery, walls, people, vehicles, zones, runners, spinners);
        }

        /// <summary>
        /// `vehicleIds` must already hold every vehicle of the level; it is only looked up here.
        /// </summary>
        private PersonData Person(JsonElement e, string f, HashSet<string> vehicleIds)
        {
            Obj(e, f, "name", "position", "yaw", "pose", "ai", "apples", "outfit", "walk", "path", "ride", "rideOffset");
            string? ride = StrOpt(e, f, "ride", 1, 30);
            if (ride != null && !vehicleIds.Contains(ride)) throw Bad(Join(f, "ride"), $"names no vehicle of this level ('{ride}')");
            var apples = List(e, f, "apples", 4, (a, af) =>
            {
                Obj(a, af, "pose", "reward");
                return new AppleData(WordOpt(a, af, "pose", LevelVocabulary.ApplePoses) ?? "head", IntOpt(a, af, "reward", 1, 1000) ?? 20);
            });
            // Defaults are filled in before this check, so two apples that both omit `pose` are
            // both "head" and the second is rejected.
            var poses = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < apples.Count; i++)
            {
                if (!poses.Add(apples[i].Pose)) throw Bad($"{f}.apples[{i}].pose", $"'{apples[i].Pose}' already holds an apple of this person");
            }
            // A person without an `outfit` gets one with four null colours, so `Outfit` itself is
            // not null and readers need only test each colour.
            OutfitData outfit = new(null, null, null, null);
            if (e.TryGetProperty("outfit", out JsonElement o))
            {
                string of = Join(f, "outfit");
                Obj(o, of, "shirt", "pants", "skin", "hair");
                outfit = new OutfitData(ColorOpt(o, of, "shirt"), ColorOpt(o, of, "pants"), ColorOpt(o, of, "skin"), ColorOpt(o, of, "hair"));
            }
            WalkData? walk = null;
            if (e.TryGetProperty("walk", out JsonElement w))
            {
                string wf = Join(f, "walk");
                Obj(w, wf, "waypoints", "speed", "loop", "pause", "finalYaw", "seat", "idle");
                var points = List(w, wf, "waypoints", 20, (p, pf) => VecOf(p, pf));
                // A missing `waypoints` field arrives here as an empty list, so both cases give
                // this error.
                if (points.Count == 0) throw Bad(Join(wf, "waypoints"), "needs at least one point");
                // `seat` is looked up first because `Vec` treats its field as required. An
                // explicit null counts as present and is therefore reported as missing instead of
                // being ignored.
                walk = new WalkData(points, FloatOpt(w, wf, "speed", 0.1f, 10f) ?? 3f, BoolOpt(w, wf, "loop") ?? true, FloatOpt(w, wf, "pause", 0f, 30f) ?? 0f,
                    FloatOpt(w, wf, "finalYaw", -360f, 360f) ?? 0f, w.TryGetProperty("seat", out _) ? Vec(w, wf, "seat") : null, IntOpt(w, wf, "idle", 0, 9) ?? 0);
            }
            PathData? path = e.TryGetProperty("path", out JsonElement pe) ? PathOf(pe, Join(f, "path")) : null;
            // Having none of the three is allowed; a person with both `walk` and `ride` counts 2
            // and is rejected.
            int movers = (walk != null ? 1 : 0) + (path != null ? 1 : 0) + (ride != null ? 1 : 0);
            if (movers > 1) throw Bad(f, "a person can walk waypoints, follow a path or ride a vehicle, but only one of them");
            return new PersonData(Str(e, f, "name", 1, 30), PlacementOf(e, f), WordOpt(e, f, "pose", LevelVocabulary.Poses) ?? "idle", BoolOpt(e, f, "ai") ?? false,
                apples, outfit, walk, path, ride, e.TryGetProperty("rideOffset", out _) ? Vec(e, f, "rideOffset") : Vector3.Zero);
        }

        /// <summary>
        /// Shared by vehicles and people, so both follow the same limits and defaults.
        /// </summary>
        private PathData PathOf(JsonElement e, string f)
        {
            Obj(e, f, "points", "speed", "loop", "smooth");
            var points = List(e, f, "points", 64, (p, pf) => VecOf(p, pf));
            if (points.Count < 2) throw Bad(Join(f, "points"), "a path needs at least two points");
            // Compares neighbours only, so a path may return to an earlier point, and its last
            // point may equal its first. If points 0 and 1 coincide, the error names `points[1]`.
            for (int i = 1; i < points.Count; i++)
            {
                if (Vector3.Distance(points[i], points[i - 1]) < 0.01f) throw Bad($"{f}.points[{i}]", "repeats the point before it");
            }
            return new PathData(points, Float(e, f, "speed", 0.05f, 40f), WordOpt(e, f, "loop", LevelVocabulary.PathLoops) ?? "loop", BoolOpt(e, f, "smooth") ?? false);
        }

        /// <summary>
        /// Reads `position` and `yaw` from the element that owns them, not from a nested object. It
        /// does not call `Obj`, since it cannot know the owner's other fields; the caller must list
        /// both names in its own check.
        /// </summary>
        private Placement PlacementOf(JsonElement e, string f)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(f, $"must be an object, not {Kind(e)}");
            return new Placement(Vec(e, f, "position"), FloatOpt(e, f, "yaw", -360f, 360f) ?? 0f);
        }

        private Vector3 ScaleOf(JsonElement e, string f)
        {
            // Three cases: no `scale` gives (1, 1, 1), a single number such as 2 gives (2, 2, 2),
            // and anything else must be a list of three numbers.
            if (!e.TryGetProperty("scale", out JsonElement s)) return Vector3.One;
            string sf = Join(f, "scale");
            if (s.ValueKind == JsonValueKind.Number)
            {
                float k = Number(s, sf, 0.05f, 50f);
                return new Vector3(k);
            }
            return Size(e, f, "scale", 0.05f, 50f);
        }

        // ---- primitives ----

        private const string NotText = "holds text that is not valid Unicode (a lone surrogate escape such as \\uD800)";

        /// <summary>A number as written, shortened so a 10,000-digit one does not fill the message.</summary>
        private static string Cut(string raw) => raw.Length <= 24 ? raw : raw[..20] + "…";

        /// <summary>
        /// The root has an empty path, so its fields stand alone: `level` at the root, but
        /// `people[2].walk` for a field of `people[2]`.
        /// </summary>
        private static string Join(string f, string name) => f.Length == 0 ? name : $"{f}.{name}";

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };

        /// <summary>Checks that <paramref name="e"/> is an object with only the given fields (a misspelt field is an error, not silence).</summary>
        private void Obj(JsonElement e, string f, params string[] allowed)
        {
            // Also protects the lookups that follow, because `TryGetProperty` throws
            // `InvalidOperationException` on anything but an object. Call `Obj` before reading
            // optional fields.
            if (e.ValueKind != JsonValueKind.Object) throw Bad(f, $"must be an object, not {Kind(e)}");
            // `JsonDocument` accepts repeated names and a lookup would quietly return the last
            // one, so repeats are detected here.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in e.EnumerateObject())
            {
                string name;
                try
                {
                    // Unescaping happens when the name is read, so a lone surrogate escape in a
                    // field name surfaces here and not in `JsonDocument.Parse`.
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    throw Bad(f, NotText);
                }
                if (!seen.Add(name)) throw Bad(Join(f, name), "appears twice");
                if (Array.IndexOf(allowed, name) < 0) throw Bad(Join(f, name), $"is not a known field (known: {string.Join(", ", allowed)})");
            }
        }

        /// <summary>
        /// An explicit null counts as missing. The optional readers differ: they pass a null on to
        /// the type check, which rejects it as the wrong type.
        /// </summary>
        private JsonElement Req(JsonElement e, string f, string name)
        {
            if (!e.TryGetProperty(name, out JsonElement v) || v.ValueKind == JsonValueKind.Null) throw Bad(Join(f, name), "is missing");
            return v;
        }

        /// <summary>
        /// An absent field gives an empty list, so callers that need entries must check the count
        /// themselves.
        /// </summary>
        private List<T> List<T>(JsonElement e, string f, string name, int max, Func<JsonElement, string, T> item)
        {
            var list = new List<T>();
            if (!e.TryGetProperty(name, out JsonElement a)) return list;
            string lf = Join(f, name);
            if (a.ValueKind != JsonValueKind.Array) throw Bad(lf, $"must be a list, not {Kind(a)}");
            int n = a.GetArrayLength();
            // The limit is checked before any item is built, so an oversized list costs no item
            // parsing.
            if (n > max) throw Bad(lf, $"has {n} entries; at most {max} are allowed");
            int i = 0;
            // Items are built in file order, and the index becomes part of each item's path: the
            // first wall is `walls[0]`. The first bad item ends the loop through its exception.
            foreach (JsonElement x in a.EnumerateArray()) list.Add(item(x, $"{lf}[{i++}]"));
            return list;
        }

        private float Number(JsonElement v, string f, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Bad(f, $"must be a number, not {Kind(v)}");
            // A literal such as 1e999 can parse as infinity rather than fail, hence the finite
            // test. The message quotes the raw text, as there is no usable value to print.
            // Invariant culture keeps the decimal point the same on every machine.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Bad(f, $"is {Cut(v.GetRawText())}, too large to be a number; it must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            if (d < min || d > max) throw Bad(f, $"is {d.ToString(CultureInfo.InvariantCulture)}; it must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return (float)d;
        }

        private float Float(JsonElement e, string f, string name, float min, float max) => Number(Req(e, f, name), Join(f, name), min, max);

        /// <summary>
        /// Null means the field is absent, which lets callers add their default with `??`; a
        /// present value gets the full `Number` check.
        /// </summary>
        private float? FloatOpt(JsonElement e, string f, string name, float min, float max) =>
            e.TryGetProperty(name, out JsonElement v) ? Number(v, Join(f, name), min, max) : null;

        private int Int(JsonElement e, string f, string name, int min, int max)
        {
            JsonElement v = Req(e, f, name);
            return IntOf(v, Join(f, name), min, max);
        }

        private int? IntOpt(JsonElement e, string f, string name, int min, int max) =>
            e.TryGetProperty(name, out JsonElement v) ? IntOf(v, Join(f, name), min, max) : null;

        private int IntOf(JsonElement v, string f, int min, int max)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Bad(f, $"must be a whole number, not {Kind(v)}");
            if (!v.TryGetInt32(out int i))
            {
                // Picks the wording once the value does not fit an `int`: 99999999999 is whole and
                // gets the range message, while 2.5 is told it must be a whole number.
                bool whole = v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d;
                throw Bad(f, whole ? $"is {Cut(v.GetRawText())}; it must be from {min} to {max}" : $"must be a whole number, not {Cut(v.GetRawText())}");
            }
            if (i < min || i > max) throw Bad(f, $"is {i}; it must be from {min} to {max}");
            return i;
        }

        /// <summary>
        /// Accepts only JSON true and false; the text "true" or the number 1 is an error.
        /// </summary>
        private bool? BoolOpt(JsonElement e, string f, string name)
        {
            if (!e.TryGetProperty(name, out JsonElement v)) return null;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(Join(f, name), $"must be true or false, not {Kind(v)}"),
            };
        }

        /// <summary>
        /// The exception after `??` is reached only when the field is absent, since wrong types and
        /// lengths have already thrown inside `StrOpt`.
        /// </summary>
        private string Str(JsonElement e, string f, string name, int minLen, int maxLen) =>
            StrOpt(e, f, name, minLen, maxLen) ?? throw Bad(Join(f, name), "is missing");

        private string? StrOpt(JsonElement e, string f, string name, int minLen, int maxLen)
        {
            if (!e.TryGetProperty(name, out JsonElement v)) return null;
            string sf = Join(f, name);
            if (v.ValueKind != JsonValueKind.String) throw Bad(sf, $"must be text, not {Kind(v)}");
            string s;
            try
            {
                // Not null here, because the kind was checked to be a string. The escapes are
                // decoded at this point, which is why a broken one fails now.
                s = v.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // A \uD800-style escape with no partner: not a character at all.
                throw Bad(sf, NotText);
            }
            // Length counts UTF-16 units after unescaping, so a character outside the basic plane,
            // such as most emoji, counts as two.
            if (s.Length < minLen || s.Length > maxLen) throw Bad(sf, $"must be {minLen} to {maxLen} characters long");
            // Rejects tabs and line breaks too, whether written raw or as escapes.
            if (s.Any(char.IsControl)) throw Bad(sf, "contains control characters");
            return s;
        }

        private string Word(JsonElement e, string f, string name, IReadOnlySet<string> allowed) =>
            WordOpt(e, f, name, allowed) ?? throw Bad(Join(f, name), "is missing");

        private string? WordOpt(JsonElement e, string f, string name, IReadOnlySet<string> allowed)
        {
            string? s = StrOpt(e, f, name, 1, 40);
            // The allowed words are sorted so that the message does not depend on the set's own
            // order.
            if (s != null && !allowed.Contains(s)) throw Bad(Join(f, name), $"'{s}' is not one of: {string.Join(", ", allowed.Order(StringComparer.Ordinal))}");
            return s;
        }

        private Vector3 Vec(JsonElement e, string f, string name) => VecOf(Req(e, f, name), Join(f, name));

        private Vector3 VecOf(JsonElement v, string f)
        {
            // The kind test must come first, because `GetArrayLength` throws on anything but an
            // array.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(f, "must be a list of three numbers [x, y, z]");
            float x = Number(v[0], $"{f}[0]", -MaxCoordinate, MaxCoordinate);
            float y = Number(v[1], $"{f}[1]", -MaxCoordinate, MaxCoordinate);
            float z = Number(v[2], $"{f}[2]", -MaxCoordinate, MaxCoordinate);
            return new Vector3(x, y, z);
        }

        /// <summary>
        /// Like `Vec`, but with the caller's own bounds in place of ±`MaxCoordinate`. Callers pass
        /// a positive minimum, so zero and negative extents are rejected.
        /// </summary>
        private Vector3 Size(JsonElement e, string f, string name, float min, float max)
        {
            JsonElement v = Req(e, f, name);
            string sf = Join(f, name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(sf, "must be a list of three numbers [x, y, z]");
            return new Vector3(Number(v[0], $"{sf}[0]", min, max), Number(v[1], $"{sf}[1]", min, max), Number(v[2], $"{sf}[2]", min, max));
        }

        private Color? ColorOpt(JsonElement e, string f, string name)
        {
            // The length limit applies before the colour is parsed, so text over 9 characters gets
            // the length message, not the colour one.
            string? s = StrOpt(e, f, name, 1, 9);
            if (s == null) return null;
            try
            {
                // Only `FormatException` is translated into a level error; another exception type
                // from `FromHex` would pass through as it is.
                return Color.FromHex(s);
            }
            catch (FormatException)
            {
                throw Bad(Join(f, name), $"'{s}' is not a colour like \"#a0c040\"");
            }
        }
    }
}
