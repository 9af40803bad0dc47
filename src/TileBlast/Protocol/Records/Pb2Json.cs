using System.Collections;
using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using TileBlast.Protocol;

namespace PbProtocols;

/// <summary>
/// The JSON form of the protocol records. Writing puts every declared field in field-number order under its JSON
/// name, defaults included, an absent nested record as null. Reading skips keys that name no field, allows nesting
/// up to 100 deep, and gives null (with one error line in the log) for text that does not read.
/// </summary>
public static class Pb2Json
{
    public const string ReadFailure = "Pb2Json => JsonToPb  ";

    /// <summary>How deep objects and lists may nest in a text that is read.</summary>
    public const int MaxDepth = 100;

    private static JsonFormatter? _jsonFormatter;
    private static JsonParser? _jsonParser;

    private static JsonFormatter Formatter => _jsonFormatter ??= new JsonFormatter(JsonFormatter.Settings.Default.WithFormatDefaultValues(true));

    private static JsonParser Parser => _jsonParser ??= new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));

    /// <summary>The record's JSON text; empty text for an absent record or when writing fails.</summary>
    public static string PbToJson(IMessage? message)
    {
        if (message is null) return string.Empty;
        try
        {
            using var writer = new StringWriter(CultureInfo.InvariantCulture);
            WriteMessage(writer, message);
            return writer.ToString();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or InvalidCastException)
        {
            return string.Empty;
        }
    }

    /// <summary>A new record read from JSON text, or null when the text does not read (the reason is logged).</summary>
    public static T? JsonToPb<T>(string? text) where T : class, IMessage<T>, new()
    {
        try
        {
            ArgumentNullException.ThrowIfNull(text);
            CheckDepth(text);
            return Parser.Parse<T>(text);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            SafeLog.Error(ReadFailure + e.Message);
            return null;
        }
    }

    internal static bool IsReadFailure(Exception e) =>
        e is InvalidJsonException or InvalidProtocolBufferException or FormatException or ArgumentException or OverflowException or InvalidOperationException;

    // The runtime limits the nesting of records only; values skipped under unknown keys count here too.
    private static void CheckDepth(string text)
    {
        var depth = 0;
        var inText = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inText)
            {
                if (c == '\\') i++;
                else if (c == '"') inText = false;
            }
            else if (c == '"') inText = true;
            else if (c is '{' or '[')
            {
                if (++depth > MaxDepth) throw new FormatException($"the text nests deeper than {MaxDepth}");
            }
            else if (c is '}' or ']') depth--;
        }
    }

    // The runtime's own formatter leaves absent nested records out even with defaults switched on; the records write
    // them as null, so the object level is written here and the values go through the runtime.
    private static void WriteMessage(TextWriter writer, IMessage message)
    {
        writer.Write('{');
        var first = true;
        foreach (var field in message.Descriptor.Fields.InFieldNumberOrder())
        {
            if (!first) writer.Write(',');
            first = false;
            Formatter.WriteValue(writer, field.JsonName);
            writer.Write(':');
            WriteField(writer, field, field.Accessor.GetValue(message));
        }
        writer.Write('}');
    }

    private static void WriteField(TextWriter writer, FieldDescriptor field, object? value)
    {
        if (field.IsMap)
        {
            var valueField = field.MessageType.FindFieldByNumber(2);
            writer.Write('{');
            var first = true;
            foreach (DictionaryEntry entry in (IDictionary)value!)
            {
                if (!first) writer.Write(',');
                first = false;
                Formatter.WriteValue(writer, (string)entry.Key);
                writer.Write(':');
                WriteSingle(writer, valueField, entry.Value);
            }
            writer.Write('}');
        }
        else if (field.IsRepeated)
        {
            writer.Write('[');
            var first = true;
            foreach (var element in (IList)value!)
            {
                if (!first) writer.Write(',');
                first = false;
                WriteSingle(writer, field, element);
            }
            writer.Write(']');
        }
        else WriteSingle(writer, field, value);
    }

    private static void WriteSingle(TextWriter writer, FieldDescriptor field, object? value)
    {
        if (field.FieldType != FieldType.Message) Formatter.WriteValue(writer, value);
        else if (value is IMessage nested) WriteMessage(writer, nested);
        else writer.Write("null");
    }
}

/// <summary>
/// The binary form of the records and the diagnostic text. Every conversion gives an empty or absent result on
/// failure and logs nothing.
/// </summary>
public static class Pb2Bytes
{
    private static JsonParser? _strictParser;

    private static JsonParser StrictParser => _strictParser ??= new JsonParser(JsonParser.Settings.Default);

    public static byte[] PbToBytes(IMessage? message)
    {
        if (message is null) return [];
        try { return message.ToByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return []; }
    }

    /// <summary>A new record merged from the binary form, or null when the bytes do not read.</summary>
    public static T? BytesToPb<T>(byte[]? bytes) where T : class, IMessage<T>, new()
    {
        if (bytes is null) return null;
        try
        {
            var record = new T();
            record.MergeFrom(bytes);
            return record;
        }
        catch (InvalidProtocolBufferException) { return null; }
    }

    /// <summary>The diagnostic text: the JSON form with the fields that hold their defaults left out.</summary>
    public static string PbToJson(IMessage? message)
    {
        if (message is null) return string.Empty;
        try { return message.ToString() ?? string.Empty; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return string.Empty; }
    }

    /// <summary>Reads JSON text like <see cref="Pb2Json.JsonToPb{T}"/>, but a key that names no field fails; <paramref name="record"/> only names the type.</summary>
    public static T? JsonToPb<T>(string? text, T? record) where T : class, IMessage<T>, new()
    {
        _ = record;
        if (text is null) return null;
        try { return StrictParser.Parse<T>(text); }
        catch (Exception e) when (Pb2Json.IsReadFailure(e)) { return null; }
    }
}
