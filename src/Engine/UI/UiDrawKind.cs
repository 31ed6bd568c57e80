namespace Orchard.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, tinted, optionally textured by a picture, rounded and outlined.</summary>
    Image,

    /// <summary>A string inside a rectangle.</summary>
    Text,
}
