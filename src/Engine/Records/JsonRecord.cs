/*
 * Turns plain objects into JSON text and back by reflection over their stored fields. Writing goes
 * from ToJson to WriteRecord, which calls WriteValue for each field; WriteValue calls itself for
 * list elements and WriteRecord for nested objects. Reading starts in FromJson, TryFromJson or
 * FromJsonOverwrite, passes through Overwrite, which parses the text, and then alternates between
 * ReadInto for objects and ReadValue for single values. Both directions take their fields from
 * FieldsOf, whose cache is the only mutable static state here. While reading, a path such as
 * "Type.items[2].x" travels down the calls so that a JsonRecordException can name the member at
 * fault.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Doubleroll.Engine;

/// <summary>
/// The engine's JSON serializer for plain records: the stored fields of <see cref="SerializedFields"/>
/// (public fields and fields marked <see cref="SerializeFieldAttribute"/>, not
/// <see cref="NonSerializedAttribute"/>), in declaration order (base class fields first);
/// properties are skipped. Reading matches
/// members by name, ignores unknown members (a name that does not decode among them) unless the
/// record keeps them (<see cref="IKeepsUnknownMembers"/>: they are written back after its own) and leaves
/// fields whose member is missing as they are; a string that does not decode is a read error.
/// Supported: bool, integers, float, double, string, enums (as numbers, or names when read),
/// arrays, lists, nested records, Vector2/3/4, Quaternion and <see cref="Color"/>.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Filled on first use of a type and read under a lock on the dictionary itself. The cached
    /// array is handed out as it is, so callers must not change its elements.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Stored fields of a record type, base class first, each in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            // Unsupported fields are dropped here, once, so neither the reader nor the writer
            // meets them: they are left out of the text, and a member of that name counts as
            // unknown.
            f = SerializedFields.Of(t).Where(fi => IsSupported(fi.FieldType)).ToArray();
            s_fields[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Judges a type by its shape and looks only into element types, not into the fields of a
    /// nested record, so a type that refers to itself does not loop. List&lt;int[]&gt; passes by
    /// way of int[] and int; int[,] fails on its rank.
    /// </summary>
    private static bool IsSupported(Type t)
    {
        if (t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSupported(t.GetGenericArguments()[0]);
        // Must come before the constructor test below, which would accept an engine object with a
        // public parameterless constructor and store it as a nested record.
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return false;
        if (t.IsInterface || t.IsAbstract || t.IsPointer) return false;
        // Reading a nested record and writing a null one both create an instance through
        // Activator, which a class allows only with a parameterless constructor; a struct can do
        // without.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    /// <summary>The record's fields as one JSON object (see the class summary for which fields); <paramref name="pretty"/> indents it over several lines. Null throws <see cref="ArgumentNullException"/>.</summary>
    public static string ToJson(object record, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes its last bytes into the buffer, so the text may be taken
        // only after this statement ends.
        using (var w = new Utf8JsonWriter(buffer, pretty ? PrettyOptions : CompactOptions)) WriteRecord(w, record);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a fresh record; throws <see cref="JsonRecordException"/> on bad text.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        var r = new T();
        // Reflection sets fields on the object it is given. For a struct that is this box and not
        // r, so the result has to be unboxed from it afterwards.
        object boxed = r;
        Overwrite(json, ref boxed);
        return (T)boxed;
    }

    /// <summary>Reads the members of <paramref name="json"/> into an existing record object.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        // A struct passed as object arrives as a boxed copy; the fields would be set on the copy
        // and the caller's variable would stay as it was.
        if (target.GetType().IsValueType) throw new ArgumentException("use FromJson for value types");
        // Fields are set one by one as members are read, so an exception midway leaves the earlier
        // ones already changed in the target.
        Overwrite(json, ref target);
    }

    /// <summary>Reads a record without throwing: the error comes back to the caller.</summary>
    public static JsonRecordException? TryFromJson<T>(string? json, out T? value) where T : new()
    {
        // Stays at default on every error, because it is assigned only once FromJson has returned.
        // A null result means success.
        value = default;
        if (json is null) return new JsonRecordException("no text");
        try { value = FromJson<T>(json); return null; }
        catch (JsonRecordException e) { return e; }
    }

    private static void Overwrite(string json, ref object target)
    {
        JsonDocument doc;
        // Comments and trailing commas are tolerated, so hand-edited text loads. Nesting deeper
        // than 64 levels is a JsonException; a string that is not valid UTF-16 is an
        // ArgumentException. Both are turned into the one exception type callers expect.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 }); }
        catch (JsonException e) { throw new JsonRecordException($"not JSON: {e.Message}", e); }
        catch (ArgumentException e) { throw new JsonRecordException($"not JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonRecordException($"expected an object, found {doc.RootElement.ValueKind}");
            ReadInto(doc.RootElement, ref target, target.GetType().Name);
        }
    }

    private static void ReadInto(JsonElement obj, ref object target, string where)
    {
        var fields = FieldsOf(target.GetType());
        var keeper = target as IKeepsUnknownMembers;
        List<KeyValuePair<string, JsonElement>>? unknown = null;
        foreach (var prop in obj.EnumerateObject())
        {
            string name;
            // A name that does not decode (a lone surrogate escape) names no field, and cannot be written back.
            try { name = prop.Name; }
            catch (InvalidOperationException) { continue; }
            bool known = false;
            // The comparison is case-sensitive. When the text repeats a member, the later one is
            // applied over the earlier: {"a":1,"a":2} leaves 2.
            foreach (var f in fields)
            {
                if (f.Name != name) continue;
                // The present value matters only for nested records, which are filled in place. A
                // nested struct comes out as a boxed copy, so the SetValue that follows is what
                // stores the change.
                var existing = f.GetValue(target);
                f.SetValue(target, ReadValue(prop.Value, f.FieldType, existing, where + "." + f.Name));
                known = true;
                break;
            }
            // The element reads from the document's memory, which is released when Overwrite
            // disposes it; the clone outlives that and can be written later.
            if (!known && keeper is not null && Decodes(prop.Value)) (unknown ??= []).Add(new(name, prop.Value.Clone()));
        }
        // Assigned even when null, so a second read into the same record discards what the first
        // one kept.
        if (keeper is not null) keeper.UnknownMembers = unknown;
    }

    // True when every name and string inside the value decodes, so that it can be written back.
    private static bool Decodes(JsonElement v)
    {
        try
        {
            switch (v.ValueKind)
            {
                case JsonValueKind.String: _ = v.GetString(); return true;
                case JsonValueKind.Array: return v.EnumerateArray().All(Decodes);
                // Reading p.Name is what forces the decoding and raises the exception; the null
                // test only gives the call a place in the expression.
                case JsonValueKind.Object: return v.EnumerateObject().All(p => p.Name is not null && Decodes(p.Value));
                default: return true;
            }
        }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Converts one JSON value to <paramref name="type"/>; the message of an error names <paramref name="where"/>.</summary>
    public static object? ReadValue(JsonElement v, Type type, object? existing, string where)
    {
        try
        {
            if (type == typeof(string))
                return v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null => null, _ => throw Bad(where, "a string", v) };
            // Numbers count as flags too: 0 is false and anything else, such as 0.5, is true.
            if (type == typeof(bool))
                return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, JsonValueKind.Number => v.GetDouble() != 0, _ => throw Bad(where, "true or false", v) };
            if (type.IsEnum)
            {
                // A number needs no matching name in the enum: Enum.ToObject accepts any value. A
                // fraction such as 1.5 makes GetInt64 throw, which the catch below turns into a
                // read error.
                if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, v.GetInt64());
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var e)) return e;
                throw Bad(where, $"a {type.Name} value ({string.Join(", ", Enum.GetNames(type))})", v);
            }
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (v.ValueKind != JsonValueKind.Number) throw Bad(where, "a number", v);
                if (type == typeof(float))
                {
                    double d = v.GetDouble();
                    return (float)d;
                }
                if (type == typeof(double)) return v.GetDouble();
                // Both 1.5 and 3000000000 fail here and are reported, not rounded or wrapped.
                if (type == typeof(int)) return v.TryGetInt32(out var i) ? i : throw Bad(where, "a whole number in range", v);
                if (type == typeof(long)) return v.TryGetInt64(out var l) ? l : throw Bad(where, "a whole number in range", v);
                // The remaining numeric types go through decimal, which holds every 64-bit integer
                // exactly. ChangeType rounds fractions (2.6 gives 3 for a byte) and throws
                // OverflowException out of range (300 for a byte).
                return Convert.ChangeType(v.GetDecimal(), type, CultureInfo.InvariantCulture);
            }
            if (type == typeof(Vector3)) { var a = Floats(v, 3, where); return new Vector3(a[0], a[1], a[2]); }
            if (type == typeof(Vector2)) { var a = Floats(v, 2, where); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector4)) { var a = Floats(v, 4, where); return new Vector4(a[0], a[1], a[2], a[3]); }
            if (type == typeof(Quaternion)) { var a = Floats(v, 4, where); return new Quaternion(a[0], a[1], a[2], a[3]); }
            if (type == typeof(Color))
            {
                // A string that is no hex colour falls through to Floats, which rejects it with
                // the usual message.
                if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var hex)) return hex;
                var a = Floats(v, 4, where, allowShort: true);
                return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
            }
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                // Null reads as an empty collection, matching the writer, which stores a null
                // collection as [].
                if (v.ValueKind == JsonValueKind.Null) return type.IsArray ? Array.CreateInstance(type.GetElementType()!, 0) : Activator.CreateInstance(type);
                if (v.ValueKind != JsonValueKind.Array) throw Bad(where, "an array", v);
                var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
                int k = 0;
                // Elements are read with no existing value, so a collection is replaced as a whole
                // and its old elements are not merged with the new ones.
                foreach (var item in v.EnumerateArray()) list.Add(ReadValue(item, elem, null, $"{where}[{k++}]"));
                if (!type.IsArray) return list;
                var arr = Array.CreateInstance(elem, list.Count);
                list.CopyTo(arr, 0);
                return arr;
            }
            // Nested record.
            if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (v.ValueKind != JsonValueKind.Object) throw Bad(where, $"an object ({type.Name})", v);
            // Filling the existing object keeps the values of members the text leaves out, such as
            // defaults set by a constructor. A new one is created only where the field was null or
            // the value is a list element.
            object target = existing ?? Activator.CreateInstance(type) ?? throw new JsonRecordException($"{where}: cannot create {type.Name}");
            ReadInto(v, ref target, where);
            return target;
        }
        catch (JsonRecordException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or InvalidCastException)
        {
            // Wraps the error at the innermost value; outer ReadValue calls rethrow it untouched,
            // so the message keeps the most exact path.
            throw new JsonRecordException($"{where}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads n floats from an array or from an object with named members. An array must match in
    /// length, except that allowShort also admits n - 1 numbers and then returns the shorter array,
    /// so the caller has to check Length: [1,0,0] as a colour gives three, and alpha becomes 1.
    /// </summary>
    private static float[] Floats(JsonElement v, int n, string where, bool allowShort = false)
    {
        var r = new float[n];
        if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (i >= n || e.ValueKind != JsonValueKind.Number) throw Bad(where, $"{n} numbers", v);
                r[i++] = (float)e.GetDouble();
            }
            if (i == n) return r;
            if (allowShort && i == n - 1) return r[..i];
            throw Bad(where, $"{n} numbers", v);
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // Only colours pass allowShort, so it also selects the r, g, b, a names and the
            // default alpha of 1. Other members that are missing or not numbers stay 0: {"y":2} as
            // a Vector3 gives (0, 2, 0).
            string[] names = n == 4 && !allowShort ? ["x", "y", "z", "w"] : allowShort ? ["r", "g", "b", "a"] : ["x", "y", "z", "w"];
            r[n - 1] = allowShort ? 1f : r[n - 1];
            for (int i = 0; i < n; i++)
            {
                if (v.TryGetProperty(names[i], out var e) && e.ValueKind == JsonValueKind.Number) r[i] = (float)e.GetDouble();
            }
            return r;
        }
        throw Bad(where, $"{n} numbers", v);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in switch arms and
    /// conditional expressions. The offending text is cut to 40 characters to keep messages short.
    /// </summary>
    private static JsonRecordException Bad(string where, string expected, JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return new JsonRecordException($"{where}: expected {expected}, found {raw}");
    }

    // Non-ASCII text stays as it is (the files are UTF-8); quotes, backslashes and control characters are escaped.
    private static readonly JsonWriterOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };
    /// <summary>
    /// The fixed newline makes the same record give the same text on every platform.
    /// </summary>
    private static readonly JsonWriterOptions PrettyOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true, IndentSize = 4, NewLine = "\n" };

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        foreach (var f in FieldsOf(record.GetType()))
        {
            w.WritePropertyName(Valid(f.Name));
            WriteValue(w, f.GetValue(record), f.FieldType);
        }
        if (record is IKeepsUnknownMembers { UnknownMembers: { } unknown })
        {
            foreach (var (name, value) in unknown)
            {
                w.WritePropertyName(Valid(name));
                value.WriteTo(w);
            }
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type type)
    {
        // The value's own type picks the form; the declared type decides only what null becomes
        // and what the elements of a collection are.
        switch (value)
        {
            case null:
                // A null string is stored as "", a null collection as [], and a null nested class
                // as a fresh instance's fields, so these do not read back as null.
                if (type == typeof(string)) w.WriteStringValue("");
                else if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) { w.WriteStartArray(); w.WriteEndArray(); }
                else if (type.IsClass) WriteRecord(w, Activator.CreateInstance(type)!);
                else w.WriteNullValue();
                return;
            case string s: w.WriteStringValue(Valid(s)); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: w.WriteRawValue(FormatFloat(f), skipInputValidation: true); return;
            case double d: w.WriteRawValue(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "0", skipInputValidation: true); return;
            // Stored by number, so renaming an enum member keeps old text readable while
            // renumbering changes its meaning.
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case Vector2 v2: WriteObject(w, ("x", v2.X), ("y", v2.Y)); return;
            case Vector3 v3: WriteObject(w, ("x", v3.X), ("y", v3.Y), ("z", v3.Z)); return;
            case Vector4 v4: WriteObject(w, ("x", v4.X), ("y", v4.Y), ("z", v4.Z), ("w", v4.W)); return;
            case Quaternion q: WriteObject(w, ("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W)); return;
            case Color c: WriteObject(w, ("r", c.R), ("g", c.G), ("b", c.B), ("a", c.A)); return;
            case IList list:
            {
                // Arrays and List<T> both arrive as IList. The element type is passed on because a
                // null element has no type of its own to go by.
                var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                w.WriteStartArray();
                for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], elem);
                w.WriteEndArray();
                return;
            }
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Reached by the integer types and decimal; the invariant culture keeps signs and
            // decimal points valid as JSON whatever the user's locale.
            w.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!, skipInputValidation: true);
            return;
        }
        WriteRecord(w, value);
    }

    private static void WriteObject(Utf8JsonWriter w, params (string name, float value)[] members)
    {
        w.WriteStartObject();
        foreach (var (name, value) in members)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(FormatFloat(value), skipInputValidation: true);
        }
        w.WriteEndObject();
    }

    // The writer refuses text that is not valid UTF-16; a lone surrogate becomes U+FFFD, as the file's encoding would make it.
    private static string Valid(string s)
    {
        // Usual text passes the scan and comes back as the same string, without a copy. A high
        // surrogate followed by a low one is a valid pair and is skipped whole; any other
        // surrogate, including a high one at the very end, leads to the re-encoding.
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
        }
        return s;
    }

    /// <summary>Shortest text that reads back to the same float; non-finite values are stored as 0.</summary>
    public static string FormatFloat(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0";
}
