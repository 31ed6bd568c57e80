using System.Globalization;
using System.Text.Json;

namespace Orchard.Platform.Simulated.Reminders;

/// <summary>What became of a reminder in the spool.</summary>
public enum ReminderState
{
    /// <summary>Waiting for its time.</summary>
    Pending,

    /// <summary>Shown as a desktop notification while the game ran.</summary>
    Shown,

    /// <summary>Its time came while the game was closed, or with no desktop to show it on: written to the log.</summary>
    Logged,
}

/// <summary>One reminder in the spool.</summary>
public sealed record ReminderEntry(int Id, string Title, string Message, DateTimeOffset ScheduledAt, DateTimeOffset Due, ReminderState State);

/// <summary>
/// The reminders the game scheduled, in one small file of the data folder with each one's due time and state. The file
/// is replaced whole on each change (a kill leaves the old or the new one); a missing file is an empty spool, a
/// damaged one is reported and read as empty.
/// </summary>
public static class ReminderSpool
{
    public const string FileName = "notifications.json";

    /// <summary>Larger files are not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The entries of the spool at <paramref name="path"/>; <paramref name="problem"/> says why a file there could not be read.</summary>
    public static List<ReminderEntry> Read(string path, out string? problem)
    {
        problem = null;
        var entries = new List<ReminderEntry>();
        if (!File.Exists(path)) return entries;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"over {MaxFileBytes} bytes");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("not a list");
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("id", out JsonElement id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int idValue)
                    || !TryText(e, "title", out string title) || !TryText(e, "message", out string message)
                    || !TryTime(e, "scheduledAt", out DateTimeOffset scheduled) || !TryTime(e, "due", out DateTimeOffset due)
                    || !TryText(e, "state", out string stateText) || !Enum.TryParse(stateText, ignoreCase: true, out ReminderState state)
                    || !Enum.IsDefined(state))
                    throw new InvalidDataException($"entry {entries.Count} is not a reminder");
                entries.Add(new ReminderEntry(idValue, title, message, scheduled, due, state));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            problem = $"the spool {path} cannot be read ({e.Message})";
            entries.Clear();
        }
        return entries;
    }

    /// <summary>Replaces the spool at <paramref name="path"/> with <paramref name="entries"/>.</summary>
    /// <exception cref="IOException">It cannot be written.</exception>
    public static void Write(string path, IEnumerable<ReminderEntry> entries)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (ReminderEntry r in entries)
            {
                json.WriteStartObject();
                json.WriteNumber("id", r.Id);
                json.WriteString("title", r.Title);
                json.WriteString("message", r.Message);
                json.WriteString("scheduledAt", r.ScheduledAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
                json.WriteString("due", r.Due.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
                json.WriteString("state", r.State.ToString().ToLowerInvariant());
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static bool TryText(JsonElement e, string name, out string text)
    {
        text = "";
        if (!e.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.String) return false;
        text = v.GetString()!;
        return true;
    }

    private static bool TryTime(JsonElement e, string name, out DateTimeOffset at)
    {
        at = default;
        return TryText(e, name, out string text)
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out at);
    }
}
