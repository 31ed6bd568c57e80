using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

/// <summary>Looks at settings files from outside the store, as a second program would.</summary>
internal static class SettingsFiles
{
    public static string IntegrityCheck(string file)
    {
        using SqliteDatabase connection = SqliteDatabase.Open(file, SqliteOpenMode.ReadOnly);
        return connection.Scalar("PRAGMA integrity_check")?.ToString() ?? "";
    }

    public static void Execute(string file, params string[] statements)
    {
        using SqliteDatabase connection = SqliteDatabase.Open(file, SqliteOpenMode.ReadWriteCreate);
        foreach (string sql in statements) connection.Execute(sql);
    }
}
