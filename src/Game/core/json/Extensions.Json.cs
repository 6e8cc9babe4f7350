/*
 * Reads, edits and writes JSON trees through extension methods on JsonData and JsonWriter. Lookups
 * pass null along, so they can be chained; the typed reads report a misfit as false, and their
 * child versions fetch the child first and then hand over to the value version. Merging works on
 * deep copies, so the recursive merge can move nodes into the target freely. Tree output goes
 * through one recursive node writer that stops at the first fault. BeginJson and EndJson must be
 * paired, because they keep the open document in static fields; SafeToJson borrows that same slot,
 * while PrettyPrint has a writer of its own.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pravok.Engine;
using Pravok.Engine.Json;

/// <summary>
/// The JSON toolkit: parsing, lookups along paths, typed reads with opt-in conversions, deep copies and merges,
/// and writing trees or hand-built documents. The document builders share one writer and do not nest. Every walk
/// stops at <see cref="JsonData.MaxDepth"/> levels, so a tree that holds itself cannot exhaust the stack.
/// </summary>
public static partial class Extensions
{
    private const string JSON_LOG_TAG = "[JsonExtensions] ";

    /// <summary>
    /// Non-null exactly while a document is open: BeginJson sets it together with the text buffer,
    /// and EndJson or a reset clears both.
    /// </summary>
    private static JsonWriter? _jsonWriter;
    private static StringBuilder? _jsonStringWriter;
    /// <summary>
    /// Remembers whether BeginJson wrote an opening brace, so that EndJson knows whether it owes
    /// the closing one.
    /// </summary>
    private static bool _jsonIsBeginObject;

    // A document left open by a run must not block the next one.
    [StaticReset]
    internal static void ResetStatics()
    {
        // Disposed before the reference is dropped; the unfinished text is discarded with its
        // buffer.
        _jsonWriter?.Dispose();
        _jsonWriter = null;
        _jsonStringWriter = null;
        _jsonIsBeginObject = false;
    }

    // ---- Parsing ----

    public static JsonData? LoadJson(string? json) =>
        string.IsNullOrEmpty(json) ? null : JsonMapperLite.ToObject(new JsonReader(json));

    // ---- Lookups ----

    public static JsonData? TryGet(this JsonData? data, string key) =>
        data is not null && data.TryGetValue(key, out var child) ? child : null;

    /// <summary>
    /// The kind must match exactly and nothing is converted: a child held as Long is not found when
    /// Int is asked for.
    /// </summary>
    public static JsonData? TryGet(this JsonData? data, string key, JsonType type)
    {
        var child = data.TryGet(key);
        return child is not null && child.Type == type ? child : null;
    }

    /// <summary>Follows a path whose parts are separated by "." or "/".</summary>
    public static JsonData? JsonAtPath(this JsonData? root, string path)
    {
        // Checked here because path.Replace would otherwise fail with a less telling exception; a
        // null root, by contrast, is accepted and gives null.
        ArgumentNullException.ThrowIfNull(path);
        // Dots become slashes before the split, so "a.b/c" gives the parts a, b and c. A key that
        // itself contains a dot or a slash cannot be reached this way; pass it as one element to
        // the array overload.
        return root.JsonAtPath(path.Replace('.', '/').Split('/'), 0);
    }

    /// <summary>
    /// Starts at startIndex, so a caller that has already consumed the leading parts can pass the
    /// same array on. With startIndex at or past the end no step is taken and the root itself is
    /// returned.
    /// </summary>
    public static JsonData? JsonAtPath(this JsonData? root, string[] nodes, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var current = root;
        // The loop ends at the first missing part, and that null becomes the result.
        for (int i = startIndex; i < nodes.Length && current is not null; i++) current = current.TryGet(nodes[i]);
        return current;
    }

    /// <summary>
    /// The default covers a null parent, a missing key and a child of another kind alike, so the
    /// caller cannot tell them apart; use TryGetStringChildValue where that matters.
    /// </summary>
    public static string TryGetString(this JsonData? data, string key, string defaultValue) =>
        OfKind(data, key, JsonType.String, defaultValue, static c => c.GetString());

    /// <summary>
    /// Accepts the Int kind alone: a number held as Long or Double gives the default even if its
    /// value would fit. TryGetIntChildValue does convert.
    /// </summary>
    public static int TryGetInt(this JsonData? data, string key, int defaultValue) =>
        OfKind(data, key, JsonType.Int, defaultValue, static c => c.GetInt());

    /// <summary>
    /// A whole number held as Int, such as 3, is not of the Double kind and gives the default;
    /// TryGetDoubleChildValue widens it.
    /// </summary>
    public static double TryGetDouble(this JsonData? data, string key, double defaultValue) =>
        OfKind(data, key, JsonType.Double, defaultValue, static c => c.GetDouble());

    public static bool TryGetBool(this JsonData? data, string key, bool defaultValue) =>
        OfKind(data, key, JsonType.Boolean, defaultValue, static c => c.GetBool());

    /// <summary>
    /// Common path of the four defaulting reads. The kind is checked before read runs, so each
    /// getter is called on a node of its own kind.
    /// </summary>
    private static T OfKind<T>(JsonData? data, string key, JsonType type, T defaultValue, Func<JsonData, T> read) =>
        data.TryGet(key, type) is { } child ? read(child) : defaultValue;

    // ---- Typed reads ----

    public static bool TryGetStringValue(this JsonData data, out string? value, bool allowNonString = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = null;
        // With allowNonString the kind is not checked at all, so objects and arrays pass too and
        // yield whatever their ToString gives.
        if (data.Type != JsonType.String && !allowNonString) return false;
        value = data.ToString();
        return true;
    }

    /// <summary>
    /// Reads a boolean, and with the flags also numbers (non-zero is true) and text. The result
    /// says whether the node could be read, value says what it held, so false text gives a result
    /// of true with value false.
    /// </summary>
    public static bool TryGetBoolValue(this JsonData data, out bool value, bool allowString = false, bool allowInt = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = false;
        switch (data.Type)
        {
            case JsonType.Boolean:
                value = data.GetBool();
                return true;
            case JsonType.Int when allowInt:
                value = data.GetInt() != 0;
                return true;
            case JsonType.Long when allowInt:
                value = data.GetLong() != 0;
                return true;
            case JsonType.String when allowString:
                var text = data.GetString();
                if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
                // The value is already false from the start, so only success has to be reported.
                if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return true;
                // Numeric text needs both flags: "1" with allowString alone is refused, and with
                // allowInt as well it reads as true.
                if (!allowInt) return false;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { value = i != 0; return true; }
                // Reached by integers outside the int range, for example "3000000000". Text such
                // as "1.5" fails both parses and is refused.
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) { value = l != 0; return true; }
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads an int without ever wrapping: a value outside the int range is refused and leaves
    /// value at 0. The flags open further kinds one by one, while Int and Long nodes need none.
    /// </summary>
    public static bool TryGetIntValue(this JsonData data, out int value, bool allowDouble = false, bool allowString = false, bool allowBool = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = 0;
        switch (data.Type)
        {
            case JsonType.Int:
                value = data.GetInt();
                return true;
            case JsonType.Long:
                long l = data.GetLong();
                // The cast below would silently drop the high bits; 3000000000 would turn into
                // -1294967296, so it is refused here.
                if (l < int.MinValue || l > int.MaxValue) return false;
                value = (int)l;
                return true;
            case JsonType.Double when allowDouble:
                double d = data.GetDouble();
                // Written as a negated range test so that NaN, for which every comparison is
                // false, is refused too. The range is tested before truncation: 2147483647.5 fails
                // although its whole part would fit.
                if (!(d >= int.MinValue && d <= int.MaxValue)) return false;
                // The cast truncates towards zero: 2.9 gives 2 and -2.9 gives -2.
                value = (int)d;
                return true;
            default:
                return TryGetIntegerTextOrBool(data, allowString, allowBool, NumberStyles.Integer, out value);
        }
    }

    // 2^63 and 2^64 are exact in double precision; the upper bounds are open because casting them would wrap.
    private const double TwoToThe63 = 9223372036854775808.0;
    private const double TwoToThe64 = 18446744073709551616.0;

    public static bool TryGetLongValue(this JsonData data, out long value, bool allowDouble = false, bool allowString = false, bool allowBool = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = 0;
        switch (data.Type)
        {
            case JsonType.Int:
                value = data.GetInt();
                return true;
            case JsonType.Long:
                value = data.GetLong();
                return true;
            case JsonType.Double when allowDouble:
                double d = data.GetDouble();
                // The lower bound is closed because -2^63 is exactly long.MinValue. Comparing with
                // long.MaxValue instead would not do: it rounds up to 2^63 as a double, so 2^63
                // itself would pass and not fit.
                if (!(d >= -TwoToThe63 && d < TwoToThe63)) return false;
                value = (long)d;
                return true;
            default:
                return TryGetIntegerTextOrBool(data, allowString, allowBool, NumberStyles.Integer, out value);
        }
    }

    /// <summary>
    /// Unlike the signed reads, the sign is treated by kind: integer nodes keep their bit pattern,
    /// while negative doubles other than -0.0 and text with a sign are refused.
    /// </summary>
    public static bool TryGetULongValue(this JsonData data, out ulong value, bool allowDouble = false, bool allowString = false, bool allowBool = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = 0;
        switch (data.Type)
        {
            case JsonType.Int:
                // The int is sign-extended to 64 bits and then reinterpreted, so -1 gives
                // 18446744073709551615. Unchecked keeps this from throwing in a build with
                // overflow checks on.
                value = unchecked((ulong)data.GetInt());
                return true;
            case JsonType.Long:
                value = unchecked((ulong)data.GetLong());
                return true;
            case JsonType.Double when allowDouble:
                double d = data.GetDouble();
                // Tested before truncation, so -0.5 is refused although it would truncate to 0,
                // while 0.9 passes and gives 0. NaN fails the test as well.
                if (!(d >= 0 && d < TwoToThe64)) return false;
                value = (ulong)d;
                return true;
            default:
                // NumberStyles.None takes digits alone, with no sign and no surrounding spaces.
                // The signed reads pass NumberStyles.Integer, so " 42 " reads as a long but not as
                // a ulong.
                return TryGetIntegerTextOrBool(data, allowString, allowBool, NumberStyles.None, out value);
        }
    }

    // The integer reads share their text and boolean rules: a decimal integer text, or 1 and 0.
    private static bool TryGetIntegerTextOrBool<T>(JsonData data, bool allowString, bool allowBool, NumberStyles styles, out T value)
        where T : struct, IBinaryInteger<T>
    {
        value = T.Zero;
        // Without allowBool a boolean node falls through to the kind test below and is refused
        // there.
        if (data.Type == JsonType.Boolean && allowBool)
        {
            value = data.GetBool() ? T.One : T.Zero;
            return true;
        }
        if (data.Type != JsonType.String || !allowString) return false;
        // TryParse also checks the range of T, so "3000000000" reads as a long but fails as an
        // int.
        if (T.TryParse(data.GetString(), styles, CultureInfo.InvariantCulture, out value)) return true;
        // Set again after the failed parse, so that a refused text gives zero for each T without
        // relying on what its parser leaves behind.
        value = T.Zero;
        return false;
    }

    /// <summary>
    /// Reads a float from any number kind and, when allowed, from text. Doubles and parsed text
    /// share the range check at the end; integers return early because every long lies within the
    /// float range.
    /// </summary>
    public static bool TryGetFloatValue(this JsonData data, out float value, bool allowString = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = 0f;
        double d;
        switch (data.Type)
        {
            case JsonType.Int: value = data.GetInt(); return true;
            // Large integers round to the nearest float: 16777217 becomes 16777216.
            case JsonType.Long: value = data.GetLong(); return true;
            case JsonType.Double: d = data.GetDouble(); break;
            case JsonType.String when allowString:
                if (!TryParseNumber(data.GetString(), out d)) return false;
                break;
            default: return false;
        }
        // The bound is the largest finite float. A larger double such as 1e39 would become
        // infinity in the cast, so it is refused, and the negated test refuses NaN too. Tiny
        // values pass and may round to 0.
        if (!(Math.Abs(d) <= 3.4028234663852886e38)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>
    /// A Double node is returned as it is stored; the finite check applies to text alone. Longs
    /// beyond 2^53 may round: 9007199254740993 gives 9007199254740992.
    /// </summary>
    public static bool TryGetDoubleValue(this JsonData data, out double value, bool allowString = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = 0;
        switch (data.Type)
        {
            case JsonType.Int: value = data.GetInt(); return true;
            case JsonType.Long: value = data.GetLong(); return true;
            case JsonType.Double: value = data.GetDouble(); return true;
            case JsonType.String when allowString: return TryParseNumber(data.GetString(), out value);
            default: return false;
        }
    }

    // NaN and the infinities are no decimal number texts.
    private static bool TryParseNumber(string text, out double value)
    {
        // NumberStyles.Float allows a sign, a decimal point, an exponent and outer spaces, but no
        // group separators, so "1,000" fails. The finite check also catches overflow: "1e400"
        // parses to infinity.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        // Needed because a parse that succeeded with NaN or infinity has left that in value.
        value = 0;
        return false;
    }

    public static bool TryGetStringChildValue(this JsonData parentData, string childKey, out string? value, bool allowNonString = false)
    {
        // Assigned first because the && below skips the read when there is no child, and an out
        // value must be set on every path.
        value = null;
        return Child(parentData, childKey) is { } child && child.TryGetStringValue(out value, allowNonString);
    }

    /// <summary>
    /// False covers a parent that is no object, a missing or absent child and a child that cannot
    /// be read as a boolean; value is false in each case.
    /// </summary>
    public static bool TryGetBoolChildValue(this JsonData parentData, string childKey, out bool value, bool allowString = false, bool allowInt = false)
    {
        value = false;
        return Child(parentData, childKey) is { } child && child.TryGetBoolValue(out value, allowString, allowInt);
    }

    /// <summary>
    /// Keeps the range rules of TryGetIntValue, so a child outside the int range fails just like a
    /// missing one.
    /// </summary>
    public static bool TryGetIntChildValue(this JsonData parentData, string childKey, out int value, bool allowDouble = false, bool allowString = false, bool allowBool = false)
    {
        value = 0;
        return Child(parentData, childKey) is { } child && child.TryGetIntValue(out value, allowDouble, allowString, allowBool);
    }

    public static bool TryGetLongChildValue(this JsonData parentData, string childKey, out long value, bool allowDouble = false, bool allowString = false, bool allowBool = false)
    {
        value = 0;
        return Child(parentData, childKey) is { } child && child.TryGetLongValue(out value, allowDouble, allowString, allowBool);
    }

    /// <summary>
    /// The sign rules of TryGetULongValue apply: an integer child of -1 succeeds with the largest
    /// ulong, while the text "-1" fails.
    /// </summary>
    public static bool TryGetULongChildValue(this JsonData parentData, string childKey, out ulong value, bool allowDouble = false, bool allowString = false, bool allowBool = false)
    {
        value = 0;
        return Child(parentData, childKey) is { } child && child.TryGetULongValue(out value, allowDouble, allowString, allowBool);
    }

    public static bool TryGetFloatChildValue(this JsonData parentData, string childKey, out float value, bool allowString = false)
    {
        value = 0;
        return Child(parentData, childKey) is { } child && child.TryGetFloatValue(out value, allowString);
    }

    public static bool TryGetDoubleChildValue(this JsonData parentData, string childKey, out double value, bool allowString = false)
    {
        value = 0;
        return Child(parentData, childKey) is { } child && child.TryGetDoubleValue(out value, allowString);
    }

    // A hand-built object may hold an absent child; it reads as a failure like a missing key.
    private static JsonData? Child(JsonData parentData, string childKey)
    {
        ArgumentNullException.ThrowIfNull(parentData);
        // The kind is tested before the lookup, so an array or plain value as parent reads as a
        // missing child. A null parent is a caller error and throws.
        return parentData.IsObject && parentData.TryGetValue(childKey, out var child) ? child : null;
    }

    // ---- Tree editing ----

    /// <summary>Puts every entry of <paramref name="root"/> into <paramref name="data"/>, sharing the child nodes.</summary>
    public static void AddChildren(this JsonData data, JsonData root)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(root);
        for (int i = 0; i < root.Count; i++)
        {
            var entry = root.EntryAt(i);
            // A key already present is overwritten. Since the node is shared, a later edit below
            // it shows in both trees; pass a DeepCopyJson result as root to keep them apart.
            data[entry.Key] = entry.Value;
        }
    }

    public static void Enumerate(this JsonData data, Action<string, JsonData?>? action)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Count is read anew on each pass, so an action that adds or removes entries changes what
        // the walk meets. Absent children are passed on as null.
        for (int i = 0; i < data.Count; i++)
        {
            var entry = data.EntryAt(i);
            action?.Invoke(entry.Key, entry.Value);
        }
    }

    /// <summary>A tree of the same shape and values sharing no node with <paramref name="src"/>. Throws
    /// <see cref="ArgumentException"/> for a tree that holds itself or nests deeper than the reader allows.</summary>
    public static JsonData? DeepCopyJson(this JsonData? src) => src is null ? null : Copy(src, 0);

    /// <summary>
    /// The depth is that of src below the root, which is 0. Recursion happens through objects and
    /// arrays alone, so the depth check sits in those two cases.
    /// </summary>
    private static JsonData Copy(JsonData src, int depth)
    {
        switch (src.Type)
        {
            case JsonType.Object:
                var obj = JsonData.NewObject();
                // Made before descending; for a tree that holds itself, this check is what ends
                // the recursion.
                CheckDepth(depth);
                for (int i = 0; i < src.Count; i++)
                {
                    var entry = src.EntryAt(i);
                    obj[entry.Key] = entry.Value is null ? null : Copy(entry.Value, depth + 1);
                }
                return obj;
            case JsonType.Array:
                var array = JsonData.NewArray();
                CheckDepth(depth);
                for (int i = 0; i < src.Count; i++) array.Add(src[i] is { } element ? Copy(element, depth + 1) : null);
                return array;
            case JsonType.String: return new JsonData(src.GetString());
            case JsonType.Int: return new JsonData(src.GetInt());
            case JsonType.Long: return new JsonData(src.GetLong());
            case JsonType.Double: return new JsonData(src.GetDouble());
            case JsonType.Boolean: return new JsonData(src.GetBool());
            default: return new JsonData();
        }
    }

    private static void CheckDepth(int depth)
    {
        // Container levels 0 to MaxDepth - 1 pass, which makes MaxDepth nested containers; plain
        // values inside the deepest one are not checked and still copy.
        if (depth >= JsonData.MaxDepth)
            throw new ArgumentException($"The JSON tree holds itself or nests deeper than {JsonData.MaxDepth} levels.");
    }

    /// <summary>
    /// Returns a new object that shares no node with either input. An input that is null or no
    /// object counts as empty, and where both hold a key, objB wins unless both values are objects,
    /// which merge.
    /// </summary>
    public static JsonData MergeJsonObjects(JsonData? objA, JsonData? objB)
    {
        if (objA is not null && objA.IsObject)
        {
            var result = Copy(objA, 0);
            if (objB is not null && objB.IsObject) MergeJsonObjectChildren(result, objB);
            return result;
        }
        if (objB is not null && objB.IsObject) return Copy(objB, 0);
        return JsonData.NewObject();
    }

    /// <summary>Merges <paramref name="objB"/> into <paramref name="objA"/>: objects under the same key merge,
    /// anything else is replaced by a copy. A <paramref name="objB"/> too deep to copy is refused before
    /// <paramref name="objA"/> is touched.</summary>
    public static bool MergeJsonObjectChildren(JsonData? objA, JsonData? objB)
    {
        // False means nothing was merged because one side is null or no object; the target is
        // unchanged.
        if (objA is null || objB is null || !objA.IsObject || !objB.IsObject) return false;
        // Copying first both checks the depth and keeps objB intact when it shares nodes with objA.
        MergeInto(objA, Copy(objB, 0));
        return true;
    }

    /// <summary>
    /// Moves the nodes of objB into objA, so objB must be a private copy. Merging
    /// {"a":{"y":3},"b":4} into {"a":{"x":1,"y":2}} gives {"a":{"x":1,"y":3},"b":4}. The recursion
    /// follows objB, whose depth the copy has already limited, so it ends even if objA holds
    /// itself.
    /// </summary>
    private static void MergeInto(JsonData objA, JsonData objB)
    {
        for (int i = 0; i < objB.Count; i++)
        {
            var (key, valueB) = objB.EntryAt(i);
            // Both sides must be objects to descend. Arrays are replaced whole, not joined, and an
            // absent value in objB replaces what objA had.
            if (valueB is not null && valueB.IsObject && objA.TryGet(key) is { IsObject: true } valueA) MergeInto(valueA, valueB);
            else objA[key] = valueB;
        }
    }

    public static void TryRemove(this JsonData? thisData, string key)
    {
        if (thisData is not null && thisData.IsObject) thisData.Remove(key);
    }

    /// <summary>Removes the first child that is this very node (not merely equal to it).</summary>
    public static void TryRemove(this JsonData? thisData, JsonData? childData)
    {
        // Plain values have no children to search, so they are left alone like a null parent.
        if (thisData is null || !(thisData.IsObject || thisData.IsArray)) return;
        for (int i = 0; i < thisData.Count; i++)
        {
            var child = thisData.IsObject ? thisData.EntryAt(i).Value : thisData[i];
            // Compared by reference, so an equal node elsewhere in the parent stays. A null
            // childData matches the first absent child.
            if (!ReferenceEquals(child, childData)) continue;
            thisData.RemoveAt(i);
            // Leaving at once means the shift of the later indexes after the removal does not
            // matter.
            return;
        }
    }

    // ---- Writing ----

    /// <summary>The tree indented and validated; empty when it cannot be written.</summary>
    public static string PrettyPrint(this JsonData? data)
    {
        var text = new StringBuilder();
        // A local writer rather than the shared one, so this works even while a BeginJson document
        // is open.
        using var writer = new JsonWriter(text, validate: true, prettyPrint: true);
        return WriteJsonData(writer, data, null) ? text.ToString() : "";
    }

    public static string ToDebug(this JsonData? data, string? title)
    {
        // Null data leaves just the title line, or an empty text when there is no title either.
        var text = new StringBuilder();
        if (!string.IsNullOrEmpty(title)) text.Append(title).Append(":\n");
        DebugJson(data, text, 0);
        return text.ToString();
    }

    /// <summary>One line per node, depth first: the kind name right-aligned in 14 characters. Absent children have
    /// no line. Throws <see cref="ArgumentException"/> for a tree that holds itself or nests too deep.</summary>
    public static void DebugJson(JsonData? data, StringBuilder text, int indent)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (data is null) return;
        text.AppendFormat(CultureInfo.InvariantCulture, "{0,14}", data.Type).Append('\n');
        if (!data.IsObject && !data.IsArray) return;
        // The indent is the level used for the depth limit and does not shift the output. Start it
        // at 0, as ToDebug does; a higher start leaves fewer levels before the exception.
        CheckDepth(indent);
        for (int i = 0; i < data.Count; i++) DebugJson(data.IsObject ? data.EntryAt(i).Value : data[i], text, indent + 1);
    }

    /// <summary>
    /// Opens the shared document and returns its writer, or null while another is open, so callers
    /// must test the result. With isBeginObject the root braces are written by this pair and the
    /// caller adds just the properties.
    /// </summary>
    public static JsonWriter? BeginJson(bool isBeginObject, bool isWantValidate)
    {
        if (_jsonWriter is not null)
        {
            Log.Error(JSON_LOG_TAG + "BeginJson: need to EndJson() first!");
            return null;
        }
        _jsonStringWriter = new StringBuilder();
        _jsonWriter = new JsonWriter(_jsonStringWriter, isWantValidate);
        _jsonIsBeginObject = isBeginObject;
        if (isBeginObject) _jsonWriter.WriteObjectStart();
        return _jsonWriter;
    }

    public static string? EndJson()
    {
        if (_jsonWriter is null || _jsonStringWriter is null)
        {
            Log.Error(JSON_LOG_TAG + "EndJson: need to BeginJson() first!");
            return null;
        }
        var writer = _jsonWriter;
        var text = _jsonStringWriter;
        // The fields are cleared before the closing brace is written, so if that write throws, the
        // next BeginJson is not blocked.
        _jsonWriter = null;
        _jsonStringWriter = null;
        using (writer)
        {
            if (_jsonIsBeginObject) writer.WriteObjectEnd();
        }
        return text.ToString();
    }

    public static void WriteValue(this JsonWriter writer, string propertyName, bool value) { Name(writer, propertyName).Write(value); }

    public static void WriteValue(this JsonWriter writer, string propertyName, decimal value) { Name(writer, propertyName).Write(value); }

    /// <summary>
    /// A float variable binds here, because C# widens it to double. A float boxed as object takes
    /// the object overload and is written as text.
    /// </summary>
    public static void WriteValue(this JsonWriter writer, string propertyName, double value) { Name(writer, propertyName).Write(value); }

    public static void WriteValue(this JsonWriter writer, string propertyName, int value) { Name(writer, propertyName).Write(value); }

    public static void WriteValue(this JsonWriter writer, string propertyName, long value) { Name(writer, propertyName).Write(value); }

    public static void WriteValue(this JsonWriter writer, string propertyName, ulong value) { Name(writer, propertyName).Write(value); }

    public static void WriteValue(this JsonWriter writer, string propertyName, string value) { Name(writer, propertyName).Write(value); }

    /// <summary>Numbers and booleans by their run-time type; anything else, a float included, as its text.</summary>
    public static void WriteValue(this JsonWriter writer, string propertyName, object? obj)
    {
        // The name goes out first, so each case below must write exactly one value, or the name
        // would be left without one.
        Name(writer, propertyName);
        switch (obj)
        {
            case bool b: writer.Write(b); break;
            case decimal m: writer.Write(m); break;
            case double d: writer.Write(d); break;
            case int i: writer.Write(i); break;
            case long l: writer.Write(l); break;
            case ulong u: writer.Write(u); break;
            // A null object becomes an empty string, not a JSON null.
            default: writer.Write(obj?.ToString() ?? ""); break;
        }
    }

    public static void WriteArray(this JsonWriter writer, string propertyName, int[] values) => WriteElements(writer, propertyName, values, static (w, v) => w.Write(v));

    public static void WriteArray(this JsonWriter writer, string propertyName, string[] values) => WriteElements(writer, propertyName, values, static (w, v) => w.Write(v));

    public static void WriteArray(this JsonWriter writer, string propertyName, bool[] values) => WriteElements(writer, propertyName, values, static (w, v) => w.Write(v));

    public static void WriteList(this JsonWriter writer, string propertyName, List<int> values) => WriteElements(writer, propertyName, values, static (w, v) => w.Write(v));

    public static void WriteList(this JsonWriter writer, string propertyName, List<bool> values) => WriteElements(writer, propertyName, values, static (w, v) => w.Write(v));

    private static void WriteElements<T>(JsonWriter writer, string propertyName, IReadOnlyList<T> values, Action<JsonWriter, T> write)
    {
        // Checked before the name is written, so a null list throws without leaving a name that
        // has no value.
        ArgumentNullException.ThrowIfNull(values);
        Name(writer, propertyName).WriteArrayStart();
        for (int i = 0; i < values.Count; i++) write(writer, values[i]);
        writer.WriteArrayEnd();
    }

    /// <summary>
    /// Returns the writer so that the value can be chained on; each call must be followed by one
    /// value or one structure.
    /// </summary>
    private static JsonWriter Name(JsonWriter writer, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName(propertyName);
        return writer;
    }

    /// <summary>Writes the tree; on the first fault the handler hears the node and the message and its answer is
    /// returned (false without a handler). Structures already opened stay open.</summary>
    public static bool WriteJsonData(this JsonWriter writer, JsonData? jd, Func<JsonData?, string, bool>? errorHandler)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // The node writer answers null for a complete tree, which is turned into true here. A
        // handler that answers true also makes the result true, although writing still stopped at
        // the fault.
        return WriteNode(writer, jd, errorHandler, 0) ?? true;
    }

    // Null when the node was written; otherwise the write stopped and this is the handler's answer.
    private static bool? WriteNode(JsonWriter writer, JsonData? jd, Func<JsonData?, string, bool>? errorHandler, int depth)
    {
        if (jd is null) return Fail(errorHandler, null, "Null JsonData");
        switch (jd.Type)
        {
            case JsonType.Object:
                if (depth >= JsonData.MaxDepth) return Fail(errorHandler, jd, TooDeep);
                writer.WriteObjectStart();
                for (int i = 0; i < jd.Count; i++)
                {
                    var (key, value) = jd.EntryAt(i);
                    // The handler gets the parent object, as there is no child node to show. The
                    // test comes before the name, so no name is written for the absent value.
                    if (value is null) return Fail(errorHandler, jd, "Null or invalid object value");
                    writer.WritePropertyName(key);
                    // A non-null answer is passed straight up through all levels, skipping their
                    // closing writes; that is why opened structures stay open after a fault.
                    if (WriteNode(writer, value, errorHandler, depth + 1) is { } stopped) return stopped;
                }
                writer.WriteObjectEnd();
                return null;
            case JsonType.Array:
                if (depth >= JsonData.MaxDepth) return Fail(errorHandler, jd, TooDeep);
                writer.WriteArrayStart();
                for (int i = 0; i < jd.Count; i++)
                {
                    // As with objects, the fault is reported on the array that holds the gap.
                    if (jd[i] is not { } element) return Fail(errorHandler, jd, "Null array element");
                    if (WriteNode(writer, element, errorHandler, depth + 1) is { } stopped) return stopped;
                }
                writer.WriteArrayEnd();
                return null;
            case JsonType.String: writer.Write(jd.GetString()); return null;
            case JsonType.Int: writer.Write(jd.GetInt()); return null;
            case JsonType.Long: writer.Write(jd.GetLong()); return null;
            case JsonType.Double: writer.Write(jd.GetDouble()); return null;
            case JsonType.Boolean: writer.Write(jd.GetBool()); return null;
            default: return Fail(errorHandler, jd, "Invalid JsonData");
        }
    }

    private static readonly string TooDeep = $"JsonData holds itself or nests deeper than {JsonData.MaxDepth} levels";

    /// <summary>
    /// Without a handler the answer is false. The callers return it as a non-null value, so either
    /// answer ends the walk.
    /// </summary>
    private static bool Fail(Func<JsonData?, string, bool>? errorHandler, JsonData? node, string message) =>
        errorHandler is not null && errorHandler(node, message);

    /// <summary>The tree as compact text, or "" when it cannot be written; each fault is reported, then
    /// "Failed to write json".</summary>
    public static string SafeToJson(this JsonData? jd, Action<string>? errorHandler)
    {
        // A null root gives an empty text without a word to the handler, whereas a null child
        // further down is reported.
        if (jd is null) return "";
        // Uses the shared document, so a call made between BeginJson and EndJson is refused and
        // ends in the "Cannot write json" branch.
        var writer = BeginJson(isBeginObject: false, isWantValidate: false);
        if (writer is null)
        {
            errorHandler?.Invoke("Cannot write json");
            return "";
        }
        bool written = false;
        string? text = null;
        try
        {
            written = WriteJsonData(writer, jd, (_, message) =>
            {
                errorHandler?.Invoke(message);
                // Always false, so written can become true just for a tree written to its end.
                return false;
            });
        }
        finally
        {
            // Closes the document even when the writer or the error handler throws; otherwise it
            // would stay open and later BeginJson calls would be refused until a reset.
            text = EndJson();
        }
        // After a fault the text holds an unfinished document, so it is dropped and the empty text
        // is returned instead.
        if (written) return text ?? "";
        errorHandler?.Invoke("Failed to write json");
        return "";
    }
}
