using Orchard.Engine.Storage;

namespace Orchard.StorageCrashChild;

/// <summary>The writes of the crash test, shared with the test that checks them.</summary>
public static class CrashWrites
{
    public static string LastKey(string prefix) => prefix + ".last";

    public static string Key(string prefix, int i) => $"{prefix}.{i}";

    /// <summary>Int, float and string writes to fresh keys, and every fourth an overwrite of one shared key.</summary>
    public static void Apply(ISettingsStore store, string prefix, int i)
    {
        switch (i % 4)
        {
            case 0: store.SetInt(Key(prefix, i), i); break;
            case 1: store.SetFloat(Key(prefix, i), FloatFor(i)); break;
            case 2: store.SetString(Key(prefix, i), StringFor(i)); break;
            default: store.SetInt(LastKey(prefix), i); break;
        }
    }

    /// <summary>The keys of group write <c>i</c>: an int, a float and a long string, committed as one.</summary>
    public static string[] GroupKeys(string prefix, int i) => [$"{prefix}.{i}.int", $"{prefix}.{i}.float", $"{prefix}.{i}.string"];

    /// <summary>Write <c>i</c> as one group of three keys, one of each type.</summary>
    public static void ApplyGroup(ISettingsStore store, string prefix, int i)
    {
        string[] keys = GroupKeys(prefix, i);
        using (store.Group())
        {
            store.SetInt(keys[0], i);
            store.SetFloat(keys[1], FloatFor(i));
            store.SetString(keys[2], StringFor(i));
        }
    }

    public static float FloatFor(int i) => i * 0.37f + 1e-3f;

    /// <summary>Some strings run over several database pages, so a kill can land inside a multi-page commit.</summary>
    public static string StringFor(int i) => $"value {i} " + new string((char)('a' + (i % 26)), (i % 7) * 1500);
}
