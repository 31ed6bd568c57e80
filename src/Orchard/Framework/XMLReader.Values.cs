using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Orchard.Framework;

public partial class XMLReader
{
    /// <summary>Larger configuration files are refused unread.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>Documents nested deeper than this are refused.</summary>
    public const int MaxDepth = 16;

    /// <summary>The more-games list holds at most this many entries.</summary>
    public const int MaxMoreGames = 10;

    /// <summary>A range a number is clamped into, with a warning, and what the number is.</summary>
    private sealed record Range(int Min, int Max, string What);

    private static readonly Range LevelRange = new(1, 1000, "level number");
    private static readonly Range CoinRange = new(0, 100_000, "coins");
    private static readonly Range AdGapRange = new(0, 3600, "seconds between interstitials");
    private static readonly Range DelayRange = new(0, 600, "delay in seconds");

    /// <summary>Why the reading stops: the first missing element or attribute, or the first value that is not a number.</summary>
    private sealed class StopReading(string message) : Exception(message);

    /// <summary>A document refused outright: none of it is read.</summary>
    private sealed class Refused(string message) : Exception(message);

    /// <summary>"mgImgLink" and 3 give "mgImgLink3".</summary>
    private static string MoreGamesName(string word, int k) => word + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Parses a configuration document without a DTD, entities, external resources or more than
    /// <see cref="MaxDepth"/> levels. A document cut short keeps the elements read before the fault; a refused
    /// one (too large, too deep, a DTD) gives nothing. Either way the fault is logged.
    /// </summary>
    private XElement? ParseDocument(string? text)
    {
        XElement? root = ParseDocument(text, out string? error);
        if (error != null) Log.Error("----------------Error loading :\n" + error);
        return root;
    }

    internal static XElement? ParseDocument(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "the document is empty";
            return null;
        }
        if (text.Length > MaxDocumentBytes)
        {
            error = $"the document of {text.Length} characters is over the {MaxDocumentBytes}-character limit";
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxDocumentBytes,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        XElement? root = null;
        var open = new Stack<XElement>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement)
                {
                    open.Pop();
                    continue;
                }
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.Depth >= MaxDepth) throw new Refused($"elements are nested deeper than {MaxDepth} levels");
                var element = new XElement(XName.Get(reader.LocalName, reader.NamespaceURI));
                bool empty = reader.IsEmptyElement;
                while (reader.MoveToNextAttribute())
                {
                    if (reader.Prefix == "xmlns" || reader.LocalName == "xmlns") continue;
                    element.SetAttributeValue(XName.Get(reader.LocalName, reader.NamespaceURI), reader.Value);
                }
                if (open.Count > 0) open.Peek().Add(element);
                else root ??= element;
                if (!empty) open.Push(element);
            }
        }
        catch (Refused refused)
        {
            error = refused.Message;
            return null;
        }
        catch (XmlException e)
        {
            error = e.Message;
        }
        return root;
    }

    /// <summary>The child named <paramref name="name"/>, or null (also when the name cannot be an element name).</summary>
    private static XElement? ChildNamed(XElement parent, string name)
    {
        try
        {
            return parent.Element(XmlConvert.VerifyName(name));
        }
        catch (XmlException)
        {
            return null;
        }
    }

    /// <summary>
    /// Where to fetch a picture the configuration names: a link relative to the configuration folder is taken
    /// from it; http(s) links are fetched from anywhere, local files only when the configuration itself is local.
    /// </summary>
    private string? PictureAddress(string? link, out string refusal)
    {
        refusal = "";
        AdManager? ad = AdManager.instance;
        if (string.IsNullOrWhiteSpace(link))
        {
            refusal = "empty link";
            return null;
        }
        if (ad == null || !Uri.TryCreate(ad.AllCommonUrl, UriKind.Absolute, out Uri? folder))
        {
            refusal = "no configuration folder";
            return null;
        }
        if (!Uri.TryCreate(folder, link, out Uri? address))
        {
            refusal = $"'{link}' is not a link";
            return null;
        }
        bool web = address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps;
        if (!web && !(address.IsFile && folder.IsFile))
        {
            refusal = $"'{link}': only http(s) pictures are fetched";
            return null;
        }
        return address.AbsoluteUri;
    }

    /// <summary>Reads one element's attributes in order; the first missing one or bad value stops the reading.</summary>
    private sealed class Rows(XMLReader reader, XElement root)
    {
        private XElement? _element;

        public void Element(string name) =>
            _element = root.Element(name) ?? throw new StopReading($"no element {name}");

        private string Attribute(string name) =>
            Current.Attribute(name)?.Value ?? throw new StopReading($"{Current.Name.LocalName} has no attribute {name}");

        /// <summary>Reads the attributes of the root itself until <see cref="Element"/> picks a child.</summary>
        private XElement Current => _element ?? root;

        public string Text(string name) => Attribute(name);

        public int Int(string name, Range? range) => Clamp(ParseInt(Attribute(name), name), range, name);

        public float Decimal(string name, Range range)
        {
            string text = Attribute(name);
            if (!IsPlainNumber(text, allowPoint: true) || !double.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
                throw new StopReading($"{name} '{text}' is not a decimal number");
            if (value < range.Min || value > range.Max)
            {
                double clamped = Math.Clamp(value, range.Min, range.Max);
                reader.Log.Warning($"---------- {name} {text} is outside {range.Min}..{range.Max} ({range.What}): {clamped.ToString(CultureInfo.InvariantCulture)} is used");
                value = clamped;
            }
            return (float)value;
        }

        /// <summary>Empties <paramref name="list"/>, then appends the items in order; a bad item stops the reading after those before it.</summary>
        public void List(string name, List<int> list, Range? range)
        {
            string[] items = Attribute(name).Split('_');
            list.Clear();
            foreach (string item in items) list.Add(Clamp(ParseInt(item, name), range, name));
        }

        /// <summary>Stores item i at index i; the array keeps its length and an item beyond it stops the reading.</summary>
        public void Array(string name, int[] array)
        {
            string[] items = Attribute(name).Split('_');
            for (int i = 0; i < items.Length; i++)
            {
                int value = ParseInt(items[i], name);
                if (i >= array.Length) throw new StopReading($"{name} has {items.Length} items, more than its {array.Length} entries");
                array[i] = value;
            }
        }

        private int Clamp(int value, Range? range, string name)
        {
            if (range == null || (value >= range.Min && value <= range.Max)) return value;
            int clamped = Math.Clamp(value, range.Min, range.Max);
            reader.Log.Warning($"---------- {name} {value} is outside {range.Min}..{range.Max} ({range.What}): {clamped} is used");
            return clamped;
        }
    }

    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles DecimalStyle = IntegerStyle | NumberStyles.AllowDecimalPoint;

    private static int ParseInt(string text, string name)
    {
        if (!IsPlainNumber(text, allowPoint: false) || !int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out int value))
            throw new StopReading($"{name} item '{text}' is not a whole number");
        return value;
    }

    /// <summary>Digits with white space around them, a leading sign and (for decimals) one point: no exponents, names or separators.</summary>
    private static bool IsPlainNumber(string text, bool allowPoint)
    {
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+')) s = s[1..];
        if (s.Length == 0 || s.Length > 32) return false;
        bool digit = false, point = false;
        foreach (char c in s)
        {
            if (c is >= '0' and <= '9') digit = true;
            else if (c == '.' && allowPoint && !point) point = true;
            else return false;
        }
        return digit;
    }
}
