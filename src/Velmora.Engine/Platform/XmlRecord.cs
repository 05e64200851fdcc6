/*
 * Turns an object's public fields into UTF-8 XML bytes and back by reflection, so a new field of a
 * supported type needs no code here. Both directions take their fields from Fields and their list
 * item names from ItemName, which keeps them in step. Writing goes through Serialize and
 * WriteField; reading goes through Deserialize to Read, which hands each known element to
 * ReadField. Bad content surfaces as a FormatException, which RecordFile catches to move the file
 * aside and try the backup, while an unsupported field type raises NotSupportedException.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;

namespace Velmora.Engine;

/// <summary>
/// Writes and reads a plain record class as one XML document: the root element is named after the class and
/// holds one element per public field, in declaration order. Integers are decimal, booleans "true" or "false",
/// texts as they are (an absent text is not written), and lists hold one "int" or "string" element per item
/// (an absent list is not written). The reader takes the elements in any order, skips the ones it does not
/// know, leaves missing ones at what the parameterless constructor gives, and refuses a document type declaration.
/// </summary>
public static class XmlRecord
{
    const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

    /// <summary>
    /// Without a byte order mark; otherwise SerializeToString would return a string beginning with
    /// an invisible U+FEFF.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(false);

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>
    /// Reflection promises no order for the fields it returns, so they are sorted here to keep the
    /// written element order stable.
    /// </summary>
    static FieldInfo[] Fields(Type type) =>
        DeclarationOrder.Of(type.GetFields(BindingFlags.Public | BindingFlags.Instance));

    public static byte[] Serialize<T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = Utf8 };
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed before ToArray runs below; otherwise the end
        // of the document could be missing from the bytes.
        using (var w = XmlWriter.Create(stream, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement(typeof(T).Name);
            w.WriteAttributeString("xmlns", "xsi", null, XsiNamespace);
            w.WriteAttributeString("xmlns", "xsd", null, XsdNamespace);
            foreach (var field in Fields(typeof(T))) WriteField(w, field, field.GetValue(record));
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        return stream.ToArray();
    }

    public static string SerializeToString<T>(T record) where T : class => Utf8.GetString(Serialize(record));

    static void WriteField(XmlWriter w, FieldInfo field, object? value)
    {
        var type = field.FieldType;
        // A null leaves no element, so on reading the field keeps its constructor value: a text
        // that defaults to "a" and is saved as null comes back as "a".
        if (value is null) return;
        if (type == typeof(int)) w.WriteElementString(field.Name, XmlConvert.ToString((int)value));
        else if (type == typeof(bool)) w.WriteElementString(field.Name, XmlConvert.ToString((bool)value));
        else if (type == typeof(string)) w.WriteElementString(field.Name, (string)value);
        else if (ItemName(type) is { } item)
        {
            w.WriteStartElement(field.Name);
            // A null text in a list is written as an empty element and comes back as "", which
            // keeps the positions of the other items.
            foreach (var v in (IEnumerable)value)
                w.WriteElementString(item, v is int i ? XmlConvert.ToString(i) : (string?)v ?? "");
            w.WriteEndElement();
        }
        else throw new NotSupportedException($"{field.DeclaringType!.Name}.{field.Name}: fields of type {type.Name} cannot be saved");
    }

    static string? ItemName(Type type) =>
        type == typeof(List<int>) ? "int" : type == typeof(List<string>) ? "string" : null;

    /// <summary>Reads a record; a document that is not one record of <typeparamref name="T"/> raises a <see cref="FormatException"/>.</summary>
    public static T Deserialize<T>(Stream stream) where T : class, new()
    {
        try
        {
            return Read<T>(stream);
        }
        catch (XmlException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    public static T Deserialize<T>(byte[] data) where T : class, new() => Deserialize<T>(new MemoryStream(data, writable: false));

    static T Read<T>(Stream stream) where T : class, new()
    {
        using var r = XmlReader.Create(stream, ReaderSettings);
        r.MoveToContent();
        if (r.NodeType != XmlNodeType.Element || r.LocalName != typeof(T).Name)
            throw new FormatException($"the root element is <{r.LocalName}>, not <{typeof(T).Name}>");
        var record = new T();
        var fields = Fields(typeof(T)).ToDictionary(f => f.Name, StringComparer.Ordinal);
        // A root written as <Name/> has no end tag, so the loop below would never meet the
        // EndElement it stops at.
        if (r.IsEmptyElement)
        {
            r.Read();
            return record;
        }
        r.Read();
        // Each branch leaves the reader just past the element it handled, so the loop has no Read
        // of its own; adding one would swallow the following sibling. A document cut short ends in
        // an XmlException.
        while (r.NodeType != XmlNodeType.EndElement)
        {
            if (r.NodeType != XmlNodeType.Element)
            {
                // text straight under the root carries no field
                r.Skip();
                continue;
            }
            if (!fields.TryGetValue(r.LocalName, out var field))
            {
                r.Skip();
                continue;
            }
            // An element given twice sets the field twice, so the last one counts.
            field.SetValue(record, ReadField(r, field));
        }
        r.ReadEndElement();
        return record;
    }

    static object ReadField(XmlReader r, FieldInfo field)
    {
        var type = field.FieldType;
        var name = field.Name;
        if (ItemName(type) is { } item)
        {
            var ints = type == typeof(List<int>) ? new List<int>() : null;
            var texts = ints is null ? new List<string>() : null;
            // An empty list is written as an element without items and gives a new empty list
            // here, which keeps it distinct from a null list.
            if (r.IsEmptyElement)
            {
                r.Read();
                return (object?)ints ?? texts!;
            }
            r.Read();
            while (r.NodeType != XmlNodeType.EndElement)
            {
                if (r.NodeType != XmlNodeType.Element || r.LocalName != item)
                {
                    r.Skip();
                    continue;
                }
                var text = r.ReadElementContentAsString();
                if (ints is not null) ints.Add(ParseInt(text, $"{name}/{item}"));
                else texts!.Add(text);
            }
            r.ReadEndElement();
            return (object?)ints ?? texts!;
        }

        // A child element inside a plain value raises an XmlException, which refuses the whole
        // record.
        var value = r.ReadElementContentAsString();
        if (type == typeof(int)) return ParseInt(value, name);
        if (type == typeof(bool))
        {
            try
            {
                // Also takes "1" and "0", but not "True"; the catch rethrows only to name the
                // field.
                return XmlConvert.ToBoolean(value);
            }
            catch (FormatException)
            {
                throw new FormatException($"<{name}> holds '{value}', not true or false");
            }
        }
        if (type == typeof(string)) return value;
        throw new NotSupportedException($"{field.DeclaringType!.Name}.{name}: fields of type {type.Name} cannot be read");
    }

    /// <summary>
    /// Takes " -12 " as -12; refuses "", "1.5", "1,000" and 2147483648, which is one past the int
    /// range. One bad number refuses the whole record.
    /// </summary>
    static int ParseInt(string text, string where) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"<{where}> holds '{text}', not a whole number");
}
