namespace Orchard.Engine.Net;

/// <summary>The picture formats the engine decodes, told apart by their first bytes.</summary>
public enum PictureFormat
{
    Unknown,
    Png,
    Jpeg,
}
