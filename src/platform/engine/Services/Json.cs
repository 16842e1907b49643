/*
 * Maps JSON text onto objects through reflection and writes objects back out with
 * System.Text.Json. The reading methods parse the text and pass the root element on to TryConvert,
 * which chooses by target type between leaf, array, list, string-keyed dictionary and record.
 * Records go to Fill, which calls TryConvert again for each matched member, so the two recurse
 * together. A misfit is reported as false and handled by the enclosing container; only a misfit at
 * the root becomes a FormatException. The reflected layout of each record type is kept in Shapes
 * and shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zolta.Engine;

/// <summary>
/// Reads JSON into records by member name (public fields and settable properties). A member is
/// matched by exact name first, then case-insensitively; unknown members are ignored, missing ones
/// keep the record's own defaults, and a member whose value has the wrong shape is left alone.
/// </summary>
public static class Json
{
    static readonly JsonSerializerOptions WriteOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Used for single values in TryLeaf; reading numbers from strings lets "12" fill an int
    /// member.
    /// </summary>
    static readonly JsonSerializerOptions LeafOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        PropertyNameCaseInsensitive = true,
    };

    /// <summary>
    /// Reflection over a type is costly, so its shape is kept after the first use. Two threads
    /// racing on a new type may both build one, but GetOrAdd hands both the same stored instance.
    /// </summary>
    static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    /// <summary>Parses <paramref name="json"/> into a new <typeparamref name="T"/>. Text that is not JSON throws <see cref="FormatException"/>.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Null text raises the same exception type as malformed text, so TryFromJson turns both
        // into false.
        if (json == null) throw new FormatException("no JSON text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException($"not valid JSON: {e.Message}", e); }
        // Disposing the document invalidates its elements, so conversion must finish inside this
        // block and any element that outlives it must be cloned, as TryLeaf does.
        using (doc)
        {
            if (!TryConvert(doc.RootElement, type, out object value, 0))
                throw new FormatException($"JSON {doc.RootElement.ValueKind} does not fit {type.Name}");
            return value;
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/> but false instead of an exception.</summary>
    public static bool TryFromJson<T>(string json, out T value)
    {
        // Only FormatException becomes false. The text null read into a reference type counts as
        // success and gives a null value.
        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (FormatException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>Fills an existing object's members from a JSON object.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (json == null) throw new FormatException("no JSON text");
        try
        {
            // Parsed with the default options, so comments and trailing commas are rejected here
            // although FromJson accepts them.
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("JSON is not an object");
            // Only the top object is updated in place: a nested record, list or dictionary named
            // in the text is built anew and replaces the old one.
            Fill(doc.RootElement, target, ShapeOf(target.GetType()), 0);
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON: {e.Message}", e); }
    }

    /// <summary>
    /// Serializes by runtime type, so members of a derived class are written too; a null value has
    /// no type and falls back to object.
    /// </summary>
    public static string ToJson(object value, bool indented = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object),
            indented ? new JsonSerializerOptions(WriteOptions) { WriteIndented = true } : WriteOptions);

    // ---- mapping ----

    const int MaxDepth = 64;

    /// <summary>
    /// Returns false when the element does not fit the type. The depth starts at 0 for the root and
    /// grows by one per nested value, which bounds the recursion.
    /// </summary>
    static bool TryConvert(JsonElement e, Type type, out object value, int depth)
    {
        value = null;
        if (depth > MaxDepth) return false;
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and Nullable, but not a plain value type: "hp": null
            // leaves an int member as it was.
            if (type.IsValueType && underlying == null) return false;
            return true;
        }
        // With null dealt with, an int? converts exactly like an int, since both box to the same
        // object.
        if (underlying != null) type = underlying;

        if (IsLeaf(type)) return TryLeaf(e, type, out value);

        if (type.IsArray)
        {
            if (e.ValueKind != JsonValueKind.Array || type.GetArrayRank() != 1) return false;
            var et = type.GetElementType()!;
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // An item that does not fit leaves its slot at the element default and the index
                // still advances, so [1,"x",3] read as int[] gives 1, 0, 3.
                if (TryConvert(item, et, out var v, depth + 1)) arr.SetValue(v, i);
                i++;
            }
            value = arr;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) return false;
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            // A misfit is added as a default instead of being skipped, which keeps later items at
            // their JSON positions.
            foreach (var item in e.EnumerateArray())
                list.Add(TryConvert(item, et, out var v, depth + 1) ? v : DefaultOf(et));
            value = list;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object) return false;
            var vt = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Entries that do not fit are dropped, as there is no position to preserve; for a
            // repeated key the last fitting value stays.
            foreach (var p in e.EnumerateObject())
                if (TryConvert(p.Value, vt, out var v, depth + 1)) dict[p.Name] = v;
            value = dict;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Object) return false;
        var shape = ShapeOf(type);
        if (shape.Create == null) return TryLeaf(e, type, out value); // no parameterless constructor: let the serializer try
        // For a struct this is a boxed copy; Fill changes the box through reflection, so the
        // filled values survive in the returned object.
        object obj = shape.Create();
        Fill(e, obj, shape, depth);
        value = obj;
        return true;
    }

    /// <summary>
    /// Works in two passes over the same properties, and set carries the members already claimed
    /// from the first pass to the second.
    /// </summary>
    static void Fill(JsonElement e, object target, RecordShape shape, int depth)
    {
        // Exact names win over case-insensitive ones, whatever their order in the text.
        HashSet<RecordMember> set = null;
        // A member is marked as claimed even if its value did not fit, so a differently cased name
        // cannot fill it later. Of repeated exact names, the last fitting value wins.
        foreach (var p in e.EnumerateObject())
        {
            if (!shape.Exact.TryGetValue(p.Name, out var m)) continue;
            if (TryConvert(p.Value, m.Type, out var v, depth + 1)) m.Set(target, v);
            (set ??= new()).Add(m);
        }
        // Here the first variant wins: for a member hp, {"HP":1,"Hp":2} gives 1, because the first
        // match claims the member.
        foreach (var p in e.EnumerateObject())
        {
            if (shape.Exact.ContainsKey(p.Name)) continue;
            // A null entry marks a name shared by several members when case is ignored, so there
            // is no single one to choose.
            if (!shape.Folded.TryGetValue(p.Name, out var m) || m == null) continue;
            if (set != null && set.Contains(m)) continue;
            if (TryConvert(p.Value, m.Type, out var v, depth + 1)) m.Set(target, v);
            (set ??= new()).Add(m);
        }
    }

    /// <summary>
    /// These types are read as one value and must be tested before the record path, which would
    /// otherwise try to fill their members.
    /// </summary>
    static bool IsLeaf(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime)
        || t == typeof(DateTimeOffset) || t == typeof(Guid) || t == typeof(TimeSpan) || t == typeof(JsonElement)
        || t == typeof(object);

    static bool TryLeaf(JsonElement e, Type type, out object value)
    {
        value = null;
        // The clone owns its data and stays readable after FromJson disposes the document.
        if (type == typeof(JsonElement) || type == typeof(object)) { value = e.Clone(); return true; }
        if (type == typeof(string))
        {
            // Loose like the record readers we replace: a number or boolean where text is expected keeps its text.
            value = e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
                _ => null,
            };
            // Objects and arrays end up null here and so count as a misfit.
            return value != null;
        }
        // Lets whole numbers stand for booleans: 0 is false, 1 or -3 is true. A fraction such as
        // 1.5 falls through to the serializer, which refuses it.
        if (type == typeof(bool) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long b))
        {
            value = b != 0;
            return true;
        }
        // The serializer signals a bad shape or range by throwing, for instance on 300 for a byte;
        // that becomes false so one bad member does not abort the whole record.
        try
        {
            value = e.Deserialize(type, LeafOptions);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// A list of value types rejects null, so a misfit item needs a boxed default instead.
    /// </summary>
    static object DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    static RecordShape ShapeOf(Type t) => Shapes.GetOrAdd(t, static t => new RecordShape(t));

    sealed class RecordMember
    {
        public Type Type;
        /// <summary>
        /// Takes the target object first and the converted value second.
        /// </summary>
        public Action<object, object> Set;
    }

    sealed class RecordShape
    {
        /// <summary>
        /// Stays null when the type is a class without a public parameterless constructor;
        /// TryConvert then leaves the element to the serializer.
        /// </summary>
        public readonly Func<object> Create;
        public readonly Dictionary<string, RecordMember> Exact = new(StringComparer.Ordinal);
        // Null where two members differ only in case: such a name must match exactly.
        public readonly Dictionary<string, RecordMember> Folded = new(StringComparer.OrdinalIgnoreCase);

        public RecordShape(Type t)
        {
            var ctor = t.GetConstructor(Type.EmptyTypes);
            if (ctor != null) Create = () => ctor.Invoke(null);
            else if (t.IsValueType) Create = () => Activator.CreateInstance(t);

            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Readonly fields and those marked JsonIgnore get no entry, so a JSON property of
                // that name is treated as unknown.
                if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                Add(f.Name, new RecordMember { Type = f.FieldType, Set = f.SetValue });
            }
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                // Fields were added first, so a property whose exact name is taken does not
                // replace the earlier member.
                if (Exact.ContainsKey(p.Name)) continue;
                Add(p.Name, new RecordMember { Type = p.PropertyType, Set = p.SetValue });
            }
        }

        /// <summary>
        /// With members Hp and HP, Exact holds both while Folded holds null under their common
        /// name; a further variant finds the key present and leaves it null.
        /// </summary>
        void Add(string name, RecordMember m)
        {
            Exact[name] = m;
            Folded[name] = Folded.ContainsKey(name) ? null : m;
        }
    }
}
