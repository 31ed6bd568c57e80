using System.Globalization;
using System.Text.Json;
using Orchard.Engine;

namespace Orchard.Platform.Simulated.GameServices;

/// <summary>
/// What the simulated game services remember about the player between runs, in one small file of the data folder:
/// whether the player ever signed in here (so a silent sign-in can succeed), the best score of each leaderboard and
/// each unlocked achievement with the moment it was unlocked. A missing or damaged file is an empty record (the
/// damage is logged); the file is replaced whole on every change, so a kill leaves the old one or the new one.
/// </summary>
public sealed class GamesRecord
{
    public const string FileName = "game-services.json";

    /// <summary>Larger files are not read.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly string? _path;
    private readonly Log _log;
    private readonly Dictionary<string, long> _best = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> _unlocked = new(StringComparer.Ordinal);

    private GamesRecord(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The player signed in on this machine before.</summary>
    public bool SignedInBefore { get; private set; }

    /// <summary>The best score of each leaderboard.</summary>
    public IReadOnlyDictionary<string, long> BestScores => _best;

    /// <summary>The unlocked achievements with their unlock moment (UTC).</summary>
    public IReadOnlyDictionary<string, DateTimeOffset> Unlocked => _unlocked;

    /// <summary>The record in <paramref name="folder"/> (null: kept in memory only, for a run without a data folder).</summary>
    public static GamesRecord Open(string? folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var record = new GamesRecord(folder == null ? null : Path.Combine(folder, FileName), log);
        record.Read();
        return record;
    }

    private void Read()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            if (new FileInfo(_path).Length > MaxFileBytes) throw new InvalidDataException("the file is too large");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_path), new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
            var best = new Dictionary<string, long>(StringComparer.Ordinal);
            var unlocked = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
            bool signedIn = root.TryGetProperty("signedInBefore", out JsonElement s) && s.ValueKind == JsonValueKind.True;
            if (root.TryGetProperty("bestScores", out JsonElement scores) && scores.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in scores.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long v)) best[p.Name] = v;
            }
            if (root.TryGetProperty("achievements", out JsonElement ach) && ach.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in ach.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String
                        && DateTimeOffset.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset at))
                        unlocked[p.Name] = at.ToUniversalTime();
                }
            }
            SignedInBefore = signedIn;
            foreach (var (k, v) in best) _best[k] = v;
            foreach (var (k, v) in unlocked) _unlocked[k] = v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Warning($"[sim games] the record {_path} cannot be read ({e.Message}); starting from an empty one");
        }
    }

    public void MarkSignedIn()
    {
        if (SignedInBefore) return;
        SignedInBefore = true;
        Save();
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the leaderboard's best; true when it did.</summary>
    public bool OfferScore(string leaderboardId, long score)
    {
        if (_best.TryGetValue(leaderboardId, out long best) && best >= score) return false;
        _best[leaderboardId] = score;
        Save();
        return true;
    }

    /// <summary>Unlocks <paramref name="achievementId"/> at <paramref name="at"/>; false when it was unlocked already (its first moment is kept).</summary>
    public bool Unlock(string achievementId, DateTimeOffset at)
    {
        if (_unlocked.ContainsKey(achievementId)) return false;
        _unlocked[achievementId] = at.ToUniversalTime();
        Save();
        return true;
    }

    private void Save()
    {
        if (_path == null) return;
        string temp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteBoolean("signedInBefore", SignedInBefore);
                json.WriteStartObject("bestScores");
                foreach (var (k, v) in _best) json.WriteNumber(k, v);
                json.WriteEndObject();
                json.WriteStartObject("achievements");
                foreach (var (k, v) in _unlocked) json.WriteString(k, v.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
                json.WriteEndObject();
                json.WriteEndObject();
                json.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[sim games] the record {_path} cannot be written ({e.Message}); this run keeps it in memory");
        }
    }
}
