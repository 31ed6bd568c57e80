namespace Orchard.Engine.Storage;

/// <summary>The type a settings key holds; the numbers are the ones stored in the settings file.</summary>
public enum SettingKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
