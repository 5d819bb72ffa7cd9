/*
 * Turns data objects into JSON text and lays JSON text back over live objects, both driven by a
 * reflected list of fields per type. ToJson walks an object through WriteObject and WriteValue,
 * while FromJsonOverwrite parses the text and walks it through OverlayObject, TryRead and
 * TryReadArray. Both directions take their field list from PlanFor, which builds it once through
 * BuildPlan and shares it in a static cache. KindOf is the gate that decides which field types are
 * accepted, so a new type needs a case there, in WriteValue and in TryRead.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flipside.Engine;

/// <summary>
/// The JSON serialiser for data objects. Writes the serialised fields (public instance fields that are neither readonly nor
/// [NonSerialized], plus non-public ones marked [SerializeField]; base class first, each in declaration order) as compact JSON,
/// and overlays JSON onto an existing object, setting only the keys present.
/// Field kinds: int, long, float, double, bool, string, enums (as integers), arrays and lists of these, and nested data objects
/// (classes with a public parameterless constructor), which are overlaid in place.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Counts steps down from the root object at 0. An array or list costs one step and an object
    /// inside it another, so a chain of objects held in lists uses two per link. Writing throws
    /// beyond the limit; reading ignores the value.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Filled on first use of a type and kept for the life of the process. Two threads may build
    /// the same plan at once, which is harmless because both results are equal and one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    // The text is stored in files and saves, never embedded in HTML, so non-ASCII letters stay readable.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// The parser allows 64 levels, twice the overlay's own limit, so text nested 40 deep still
    /// parses and just its too-deep objects are ignored. Past 64 the parser throws and the whole
    /// text is refused.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth * 2 };

    /// <summary>The object's serialised fields as one compact JSON object. Non-finite floats are written as null.</summary>
    public static string ToJson(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            // The writer must be disposed before the buffer is read, since disposing flushes the
            // last bytes into it.
            WriteObject(writer, obj, 0);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Overlays a JSON object onto an existing object: each key that names a serialised field sets it; other keys, values of
    /// the wrong JSON type (null included) and arrays with any such element are ignored. Returns false, changing nothing, when
    /// the text is not a JSON object.
    /// </summary>
    public static bool FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        JsonDocument document;
        try
        {
            // Syntax errors and excessive nesting both surface as JsonException. Nothing has
            // touched the target yet, which is what lets a false result promise an unchanged
            // object.
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException)
        {
            return false;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            // Must finish inside the using block, because the elements read from the document's
            // memory until it is disposed. The result is true even if no key matched, as with an
            // empty object.
            OverlayObject(document.RootElement, target, 0);
            return true;
        }
    }

    private static void WriteObject(Utf8JsonWriter writer, object obj, int depth)
    {
        // A cycle would otherwise recurse until the stack overflows, which cannot be caught. Depth
        // 32 is still written and 33 throws, matching the deepest object TryRead accepts.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"Data object nesting deeper than {MaxDepth} levels (a cycle?) at {obj.GetType().Name}.");
        }

        if (obj is ISerializationCallbackReceiver receiver)
        {
            // Has to run before the fields are read, so that an object can first copy its real
            // contents into serialised fields.
            receiver.OnBeforeSerialize();
        }

        writer.WriteStartObject();
        // Uses the runtime type, so a derived instance held in a base-typed field is written with
        // its derived fields too.
        foreach (var plan in PlanFor(obj.GetType()))
        {
            writer.WritePropertyName(plan.Field.Name);
            WriteValue(writer, plan.Field.GetValue(obj), plan.Kind, plan.ElementType, depth);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, ValueKind kind, Type? elementType, int depth)
    {
        // Covers null strings, arrays, lists and nested objects. On reading, null matches no kind,
        // so the target keeps what it had.
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        switch (kind)
        {
            case ValueKind.Int32:
                writer.WriteNumberValue((int)value);
                break;
            case ValueKind.Int64:
                writer.WriteNumberValue((long)value);
                break;
            case ValueKind.Single:
                var f = (float)value;
                // The JSON writer throws on NaN and infinities, so they become null, and reading
                // that null leaves the field alone.
                if (float.IsFinite(f))
                {
                    writer.WriteNumberValue(f);
                }
                else
                {
                    writer.WriteNullValue();
                }

                break;
            case ValueKind.Double:
                var d = (double)value;
                if (double.IsFinite(d))
                {
                    writer.WriteNumberValue(d);
                }
                else
                {
                    writer.WriteNullValue();
                }

                break;
            case ValueKind.Boolean:
                writer.WriteBooleanValue((bool)value);
                break;
            case ValueKind.String:
                writer.WriteStringValue((string)value);
                break;
            case ValueKind.Enum:
                // A boxed enum may have an underlying type of another width, so it is converted
                // rather than unboxed straight to long.
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ValueKind.Array:
            case ValueKind.List:
                var elementKind = KindOf(elementType!);
                writer.WriteStartArray();
                foreach (var item in (IEnumerable)value)
                {
                    // Items carry no plan of their own, so their kind and element type are worked
                    // out from the declared element type. A list of lists of int recurses with
                    // kind List and element type int.
                    WriteValue(writer, item, elementKind, ElementTypeOf(elementType!), depth + 1);
                }

                writer.WriteEndArray();
                break;
            case ValueKind.Object:
                WriteObject(writer, value, depth + 1);
                break;
        }
    }

    private static void OverlayObject(JsonElement json, object target, int depth)
    {
        var fields = PlanFor(target.GetType());
        // Follows the order of the text, so when a key appears twice the later usable value wins.
        foreach (var property in json.EnumerateObject())
        {
            var plan = Find(fields, property.Name);
            if (plan is null)
            {
                continue;
            }

            // Handing over the current nested object lets TryRead overlay it in place, so fields
            // absent from the JSON keep their values and other references to it stay valid.
            var existing = plan.Kind == ValueKind.Object ? plan.Field.GetValue(target) : null;
            if (TryRead(property.Value, plan.Field.FieldType, plan.Kind, plan.ElementType, existing, depth, out var value))
            {
                if (plan.Kind == ValueKind.List && plan.Field.GetValue(target) is IList list)
                {
                    // An array replaces the whole list, but the list instance others may hold stays the same.
                    list.Clear();
                    // The values come from a separate, fully read list, so clearing the old one
                    // loses nothing, and a failed read never gets as far as clearing it.
                    foreach (var item in (IList)value!)
                    {
                        list.Add(item);
                    }
                }
                else
                {
                    // Also taken for a list field that is null. Arrays get a new instance here,
                    // while an overlaid nested object is assigned back to the field it came from.
                    plan.Field.SetValue(target, value);
                }
            }
        }

        if (target is ISerializationCallbackReceiver receiver)
        {
            // Runs once the fields are set. Nested objects have finished their own overlay by
            // then, so they are told before the object that holds them.
            receiver.OnAfterDeserialize();
        }
    }

    /// <summary>
    /// Converts one JSON value to the given kind without coercion: the string "5" does not fill an
    /// int. On false, value is null and the caller must leave the field as it is.
    /// </summary>
    private static bool TryRead(JsonElement json, Type type, ValueKind kind, Type? elementType, object? existing, int depth, out object? value)
    {
        value = null;
        switch (kind)
        {
            case ValueKind.Int32:
                // The range check is part of the parse: 1.5 and 3000000000 both fail for an int
                // and are ignored, not rounded or wrapped.
                if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i))
                {
                    value = i;
                    return true;
                }

                return false;
            case ValueKind.Int64:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l))
                {
                    value = l;
                    return true;
                }

                return false;
            case ValueKind.Single:
                // Checked again after narrowing, because 1e39 is finite as a double but becomes
                // infinity as a float.
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var fd) && float.IsFinite((float)fd))
                {
                    value = (float)fd;
                    return true;
                }

                return false;
            case ValueKind.Double:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    value = d;
                    return true;
                }

                return false;
            case ValueKind.Boolean:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = json.GetBoolean();
                    return true;
                }

                return false;
            case ValueKind.String:
                if (json.ValueKind == JsonValueKind.String)
                {
                    value = json.GetString();
                    return true;
                }

                return false;
            case ValueKind.Enum:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var e))
                {
                    var boxed = Enum.ToObject(type, e);
                    // Enum.ToObject accepts numbers that no member has, so 7 for an enum with
                    // members 0 to 2 must be turned away here.
                    if (Enum.IsDefined(type, boxed))
                    {
                        value = boxed;
                        return true;
                    }
                }

                return false;
            case ValueKind.Array:
            case ValueKind.List:
                return TryReadArray(json, type, kind, elementType!, depth, out value);
            case ValueKind.Object:
                if (json.ValueKind != JsonValueKind.Object || depth >= MaxDepth)
                {
                    return false;
                }

                // Array and list elements pass null for existing and so are built afresh. KindOf
                // has already required the public parameterless constructor this call depends on.
                var target = existing ?? Activator.CreateInstance(type)!;
                OverlayObject(json, target, depth + 1);
                value = target;
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadArray(JsonElement json, Type type, ValueKind kind, Type elementType, int depth, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var elementKind = KindOf(elementType);
        var count = json.GetArrayLength();
        // For an array, count is the fixed length; for a list it is the initial capacity and the
        // list starts empty. That is why elements are stored by index in one and added in the
        // other.
        IList items = kind == ValueKind.Array
            ? Array.CreateInstance(elementType, count)
            : (IList)Activator.CreateInstance(type, count)!;
        var index = 0;
        foreach (var element in json.EnumerateArray())
        {
            if (!TryRead(element, elementType, elementKind, ElementTypeOf(elementType), null, depth + 1, out var item))
            {
                // One bad element drops the whole array: [1, "x", 3] for an int[] stops at "x",
                // the half-filled result is discarded and the field keeps its old contents.
                return false;
            }

            if (kind == ValueKind.Array)
            {
                items[index++] = item;
            }
            else
            {
                items.Add(item);
            }
        }

        value = items;
        return true;
    }

    private static FieldPlan? Find(FieldPlan[] fields, string name)
    {
        foreach (var plan in fields)
        {
            // The match is exact and case-sensitive, so a renamed field no longer picks up its
            // value from text saved under the old name.
            if (plan.Field.Name == name)
            {
                return plan;
            }
        }

        return null;
    }

    private static FieldPlan[] PlanFor(Type type) => Plans.GetOrAdd(type, BuildPlan);

    private static FieldPlan[] BuildPlan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Inserting at the front reverses the walk up from the derived type, putting base
            // class fields first.
            chain.Insert(0, t);
        }

        var result = new List<FieldPlan>();
        foreach (var t in chain)
        {
            // Each class is asked for its own fields because reflection on a derived type does not
            // return private fields of its bases.
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetFields promises no order, so sorting by metadata token keeps the output in a
            // stable, declaration-like order.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (!IsSerialised(field))
                {
                    continue;
                }

                var kind = KindOf(field.FieldType);
                var elementType = ElementTypeOf(field.FieldType);
                if (kind == ValueKind.Unsupported || (elementType is not null && KindOf(elementType) == ValueKind.Unsupported))
                {
                    // Fails loudly on the first use of the type instead of silently losing the
                    // field. Marking the field [NonSerialized] takes it out of the plan.
                    throw new NotSupportedException($"Field {type.Name}.{field.Name} of type {field.FieldType.Name} cannot be serialised to JSON.");
                }

                result.Add(new FieldPlan(field, kind, elementType));
            }
        }

        return result.ToArray();
    }

    private static bool IsSerialised(FieldInfo field)
    {
        // These exclusions come first, so they win even over [SerializeField].
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
        {
            return false;
        }

        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
    }

    /// <summary>
    /// Gives null for anything but one-dimensional arrays and List itself, which callers take to
    /// mean that there are no elements to handle.
    /// </summary>
    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static ValueKind KindOf(Type type)
    {
        if (type == typeof(int))
        {
            return ValueKind.Int32;
        }

        if (type == typeof(long))
        {
            return ValueKind.Int64;
        }

        if (type == typeof(float))
        {
            return ValueKind.Single;
        }

        if (type == typeof(double))
        {
            return ValueKind.Double;
        }

        if (type == typeof(bool))
        {
            return ValueKind.Boolean;
        }

        if (type == typeof(string))
        {
            return ValueKind.String;
        }

        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }

        if (type.IsArray)
        {
            // Arrays of arrays and multi-dimensional arrays are refused, while an array of lists
            // passes.
            return type.GetArrayRank() == 1 && ElementTypeOf(type) is { IsArray: false } ? ValueKind.Array : ValueKind.Unsupported;
        }

        // Must come before the collection test below, which would reject List as an IEnumerable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }

        // Other collections would come out as their fields, not their contents, unless they mirror themselves into fields.
        var collection = typeof(IEnumerable).IsAssignableFrom(type) && !typeof(ISerializationCallbackReceiver).IsAssignableFrom(type);
        // Structs, interfaces, abstract classes and delegates fall through to Unsupported, as do
        // number types without a case above, such as byte or short.
        if (type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && !collection && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return ValueKind.Object;
        }

        return ValueKind.Unsupported;
    }

    private enum ValueKind
    {
        Unsupported,
        Int32,
        Int64,
        Single,
        Double,
        Boolean,
        String,
        Enum,
        Array,
        List,
        Object,
    }

    /// <summary>
    /// ElementType is null unless the field is an array or a list.
    /// </summary>
    private sealed record FieldPlan(FieldInfo Field, ValueKind Kind, Type? ElementType);
}
