using System.Xml;

namespace Choovo.Promo;

/// <summary>The feeds' reading rule over a document parsed without any document type: a DTD (and with it
/// every external entity and entity expansion) makes the text fail to parse, and nothing is ever resolved.</summary>
public static class FeedReader
{
    static XmlReaderSettings Safe => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = Web.FeedLimit,
        MaxCharactersFromEntities = 1024,
        IgnoreProcessingInstructions = false,
        IgnoreComments = false,
        IgnoreWhitespace = false,
    };

    /// <summary>Entries read from a feed unless its reader asks for fewer: far more games than a maker has,
    /// and few enough that a feed packed with tiny entries costs what a long list does.</summary>
    public const int MaxEntries = 500;

    /// <summary>The document, or null when the text does not parse. Only the first <paramref name="maxEntries"/>
    /// entries (children of the first node) are kept; the rest is read through, unkept, so that a document that
    /// does not parse further on is still refused whole.</summary>
    public static XmlDocument Parse(byte[] body, int maxEntries = MaxEntries)
    {
        if (body == null) return null;
        try
        {
            var doc = new FeedDocument { XmlResolver = null, PreserveWhitespace = false };
            using var ms = new MemoryStream(body);
            using var reader = XmlReader.Create(ms, Safe);
            while (reader.Read() && reader.NodeType == XmlNodeType.Whitespace) { }
            if (reader.EOF) return null;
            if (reader.NodeType == XmlNodeType.Element)
            {
                var root = doc.CreateElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                doc.AppendChild(root);
                if (!reader.IsEmptyElement)
                {
                    int depth = reader.Depth, kept = 0, left = 0;
                    reader.Read();
                    while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
                    {
                        if (reader.EOF) return null;
                        if (reader.NodeType == XmlNodeType.Whitespace) { reader.Read(); continue; }
                        if (kept < maxEntries)
                        {
                            var node = doc.ReadNode(reader);
                            if (node != null) { root.AppendChild(node); kept++; }
                        }
                        else { reader.Skip(); left++; }
                    }
                    doc.Left = left;
                }
            }
            else doc.AppendChild(doc.ReadNode(reader)); // a declaration, a comment: the feed has no entries
            while (reader.Read()) { }
            return doc;
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException) { return null; }
    }

    public static XmlDocument Parse(string text) => Parse(text == null ? null : System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The entries: every child node of the document's first node, in order. A declaration (or
    /// anything else) first has no children, so the feed is then empty.</summary>
    public static IEnumerable<XmlNode> Entries(XmlDocument doc)
    {
        var first = doc?.FirstChild;
        if (first == null) yield break;
        foreach (XmlNode n in first.ChildNodes) yield return n;
    }

    /// <summary>The inner text of the last child element of <paramref name="entry"/> whose local name is
    /// exactly <paramref name="name"/>; null when there is none. Attributes are never read.</summary>
    public static string Field(XmlNode entry, string name)
    {
        string value = null;
        foreach (XmlNode c in entry.ChildNodes)
            if (c.NodeType == XmlNodeType.Element && c.LocalName == name) value = c.InnerText;
        return value;
    }
}

/// <summary>A feed as read: the document with its first entries, and how many more were left unread.</summary>
public sealed class FeedDocument : XmlDocument
{
    public int Left { get; internal set; }
}
