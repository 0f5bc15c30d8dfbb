using System.Xml;
using System.Xml.Linq;

namespace ReleaseKit;

/// <summary>An app bundle's Info.plist: a dictionary of strings, written and read as Apple's XML property list.</summary>
public static class InfoPlist
{
    public static string Write(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var dict = new XElement("dict");
        foreach (var (key, value) in entries) dict.Add(new XElement("key", key), new XElement("string", value));
        var doc = new XDocument(
            new XDeclaration("1.0", "UTF-8", null),
            new XDocumentType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null),
            new XElement("plist", new XAttribute("version", "1.0"), dict));
        using var text = new Utf8StringWriter();
        doc.Save(text);
        return text + "\n";
    }

    /// <summary>The string entries of a plist's top dictionary (other kinds of value are left out).</summary>
    public static Dictionary<string, string> Read(string xml)
    {
        // the DTD is named, never fetched
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        var dict = XDocument.Load(reader).Root?.Element("dict") ?? throw new InvalidDataException("the plist has no dictionary");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var items = dict.Elements().ToList();
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            if (items[i].Name != "key") throw new InvalidDataException($"the plist has a {items[i].Name} where a key belongs");
            if (items[i + 1].Name == "string") entries[items[i].Value] = items[i + 1].Value;
        }
        return entries;
    }

    private sealed class Utf8StringWriter : StringWriter
    {
        public override System.Text.Encoding Encoding => new System.Text.UTF8Encoding(false);
    }
}
