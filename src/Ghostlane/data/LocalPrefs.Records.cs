/*
 * Turns records into a compact byte form and back by reflection over their public instance fields.
 * Plain fields are written first, by position and without names; record-typed fields follow as
 * sections that start with the field name and end with a zero byte. Serialize and Deserialize both
 * walk the same cached Layout and call themselves for nested records, directly or through the
 * array methods. Reordering, inserting or retyping a plain field therefore changes how bytes
 * stored earlier are read, and a change to one direction needs its counterpart in the other.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Ghostlane.Data;

public static partial class LocalPrefs
{
    /// <summary>
    /// Kinds from IntArray to DateTime are stored inline, the Record kinds as named sections, and
    /// Skip not at all. The kind itself is never written, so its numeric value is not part of the
    /// format.
    /// </summary>
    enum FieldKind { Skip, IntArray, Long, Int, Bool, Float, String, DateTime, Record, RecordList, RecordArray }

    /// <summary>
    /// ElementType is null for inline and skipped kinds, the field's own type for Record, and the
    /// item type for lists and arrays.
    /// </summary>
    sealed record FieldSlot(FieldInfo Field, FieldKind Kind, Type? ElementType);

    static readonly ConcurrentDictionary<Type, FieldSlot[]> s_Layouts = new();

    /// <summary>
    /// GetFields promises no order, so sorting by MetadataToken gives writer and reader the same
    /// sequence. The position in this array is the only thing that identifies an inline field in
    /// the bytes.
    /// </summary>
    static FieldSlot[] Layout(Type type) => s_Layouts.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .OrderBy(f => f.MetadataToken)
            .Select(f => Slot(f))
            .ToArray());

    /// <summary>
    /// Matches exact types, so a double, an enum, a nullable or a List&lt;int&gt; ends up as Skip:
    /// it is not stored and keeps its constructor value on reading.
    /// </summary>
    static FieldSlot Slot(FieldInfo f)
    {
        Type t = f.FieldType;
        if (t == typeof(int[])) return new(f, FieldKind.IntArray, null);
        if (t == typeof(long)) return new(f, FieldKind.Long, null);
        if (t == typeof(int)) return new(f, FieldKind.Int, null);
        if (t == typeof(bool)) return new(f, FieldKind.Bool, null);
        if (t == typeof(float)) return new(f, FieldKind.Float, null);
        if (t == typeof(string)) return new(f, FieldKind.String, null);
        if (t == typeof(DateTime)) return new(f, FieldKind.DateTime, null);
        if (t.IsArray && IsRecordType(t.GetElementType()!)) return new(f, FieldKind.RecordArray, t.GetElementType());
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRecordType(t.GetGenericArguments()[0]))
            return new(f, FieldKind.RecordList, t.GetGenericArguments()[0]);
        if (IsRecordType(t)) return new(f, FieldKind.Record, t);
        return new(f, FieldKind.Skip, null);
    }

    /// <summary>
    /// The public parameterless constructor is required because reading creates the record through
    /// Activator. Strings and collections are classes too, but have to be kept out of the record
    /// path.
    /// </summary>
    static bool IsRecordType(Type t) =>
        t.IsClass && t != typeof(string) && !t.IsArray && !typeof(IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>
    /// Depends on the type alone, not on values, so writer and reader agree on whether a section
    /// part and its end mark exist.
    /// </summary>
    static bool HasSections(FieldSlot[] layout) => layout.Any(s => s.Kind is FieldKind.Record or FieldKind.RecordList or FieldKind.RecordArray);

    /// <summary>The record's bytes: its plain fields in order, then named sections for record-typed fields.</summary>
    public static byte[] Serialize(object record)
    {
        var buffer = new List<byte>();
        Serialize(buffer, record);
        return buffer.ToArray();
    }

    /// <summary>
    /// The layout comes from the runtime type, while the reader uses the declared one, so a nested
    /// value must be of exactly its field's type. The recursion follows references, so records must
    /// not form a cycle.
    /// </summary>
    static void Serialize(List<byte> buffer, object record)
    {
        var layout = Layout(record.GetType());
        foreach (var s in layout)
        {
            object? v = s.Field.GetValue(record);
            switch (s.Kind)
            {
                // A null array is stored as length -1 and an empty one as 0, so the two stay
                // distinct after reading.
                case FieldKind.IntArray:
                    if (v is int[] arr)
                    {
                        AddZigZagint(buffer, arr.Length);
                        foreach (int x in arr)
                            AddZigZagint(buffer, x);
                    }
                    else
                        AddZigZagint(buffer, -1);
                    break;
                case FieldKind.Long: AddZigZagint(buffer, (long)v!); break;
                case FieldKind.Int: AddZigZagint(buffer, (int)v!); break;
                case FieldKind.Bool: AddZigZagint(buffer, (bool)v! ? 1 : 0); break;
                case FieldKind.Float:
                    var f = new byte[4];
                    BinaryPrimitives.WriteSingleLittleEndian(f, (float)v!);
                    buffer.AddRange(f);
                    break;
                // A null string is stored like an empty one and comes back as "".
                case FieldKind.String: AddString(buffer, (string?)v ?? ""); break;
                // Only the ticks are kept; the DateTimeKind is lost and reads back as Unspecified.
                case FieldKind.DateTime: AddZigZagint(buffer, ((DateTime)v!).Ticks); break;
            }
        }
        if (!HasSections(layout))
            return;
        foreach (var s in layout)
        {
            object? v = s.Field.GetValue(record);
            // An absent nested value writes no section, so the reader leaves the field at its default.
            if (v == null)
                continue;
            switch (s.Kind)
            {
                case FieldKind.RecordArray:
                    AddString(buffer, s.Field.Name);
                    SerializeArray(buffer, s.ElementType!, (Array)v);
                    break;
                case FieldKind.RecordList:
                    AddString(buffer, s.Field.Name);
                    var list = (IList)v;
                    // Copied into a typed array so that lists and arrays share one byte form.
                    var items = Array.CreateInstance(s.ElementType!, list.Count);
                    list.CopyTo(items, 0);
                    SerializeArray(buffer, s.ElementType!, items);
                    break;
                case FieldKind.Record:
                    AddString(buffer, s.Field.Name);
                    Serialize(buffer, v);
                    break;
            }
        }
        // Reads back as a section name of length zero, which ends the reader's loop. It is needed
        // even when every nested value is null, since the next array element may follow directly.
        buffer.Add(0x00);
    }

    /// <summary>Appends an array of records: absent flag, count, absence bitmap when needed, then the present elements.</summary>
    public static void SerializeArray(List<byte> buffer, Type type, Array data)
    {
        int n = data.Length;
        bool anyAbsent = false;
        for (int i = 0; i < n; i++)
            anyAbsent |= data.GetValue(i) == null;
        AddZigZagint(buffer, anyAbsent ? 1 : 0);
        AddZigZagint(buffer, n);
        if (anyAbsent)
        {
            // One bit per element, lowest bit first, rounded up to whole bytes: with 10 elements
            // and only index 9 absent, 2 bytes are written and the second is 0x02.
            var bitmap = new byte[(n + 7) / 8];
            for (int i = 0; i < n; i++)
                if (data.GetValue(i) == null)
                    bitmap[i / 8] |= (byte)(1 << (i % 8));
            buffer.AddRange(bitmap);
        }
        for (int i = 0; i < n; i++)
            if (data.GetValue(i) is { } element)
                Serialize(buffer, element);
    }

    /// <summary>Reads one record of <paramref name="type"/> at <paramref name="offset"/>; missing data leaves fields at their zero values.</summary>
    public static object Deserialize(Type type, byte[] data, ref int offset)
    {
        object record = Activator.CreateInstance(type)!;
        var layout = Layout(type);
        foreach (var s in layout)
        {
            switch (s.Kind)
            {
                case FieldKind.IntArray:
                    long count = ReadZigZagLong(data, ref offset);
                    if (count < 0)
                    {
                        s.Field.SetValue(record, null);
                        break;
                    }
                    // A count larger than the bytes left cannot be real; read what is there.
                    var values = new List<int>((int)Math.Min(count, data.Length - offset));
                    // Stops at the end of the data, so a truncated array comes back shorter rather
                    // than padded with zeros.
                    for (long i = 0; i < count && offset < data.Length; i++)
                        values.Add(ReadZigZagInt(data, ref offset));
                    s.Field.SetValue(record, values.ToArray());
                    break;
                case FieldKind.Long: s.Field.SetValue(record, ReadZigZagLong(data, ref offset)); break;
                case FieldKind.Int: s.Field.SetValue(record, ReadZigZagInt(data, ref offset)); break;
                case FieldKind.Bool: s.Field.SetValue(record, ReadZigZagLong(data, ref offset) != 0); break;
                case FieldKind.Float:
                    if (offset + 4 <= data.Length)
                    {
                        s.Field.SetValue(record, BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(offset, 4)));
                        offset += 4;
                    }
                    else
                    {
                        s.Field.SetValue(record, 0f);
                        // Moves to the end so that later fields don't read the leftover 1 to 3
                        // bytes as values of their own.
                        offset = Math.Max(offset, data.Length);
                    }
                    break;
                case FieldKind.String: s.Field.SetValue(record, ReadString(data, ref offset)); break;
                case FieldKind.DateTime:
                    long ticks = ReadZigZagLong(data, ref offset);
                    // The DateTime constructor throws on ticks outside its range, so such a value
                    // leaves the field as the constructor set it.
                    if (ticks > 0 && ticks <= DateTime.MaxValue.Ticks)
                        s.Field.SetValue(record, new DateTime(ticks));
                    break;
            }
        }
        if (!HasSections(layout))
            return record;
        while (true)
        {
            string? name = ReadSectionName(data, ref offset);
            if (name == null)
                break;
            // Sections are matched by name, so their order is free and a missing one leaves its
            // field untouched. Renaming a record-typed field cuts it off from data stored under
            // the old name.
            var slot = layout.FirstOrDefault(s => s.Field.Name == name && s.Kind is FieldKind.Record or FieldKind.RecordList or FieldKind.RecordArray);
            // An unknown section cannot be skipped: its length is not stored.
            if (slot == null)
                break;
            switch (slot.Kind)
            {
                case FieldKind.RecordArray:
                    slot.Field.SetValue(record, DeserializeArray(slot.ElementType!, data, ref offset));
                    break;
                case FieldKind.RecordList:
                    var items = DeserializeArray(slot.ElementType!, data, ref offset);
                    var list = (IList)Activator.CreateInstance(slot.Field.FieldType)!;
                    foreach (var item in items)
                        list.Add(item);
                    slot.Field.SetValue(record, list);
                    break;
                case FieldKind.Record:
                    slot.Field.SetValue(record, Deserialize(slot.ElementType!, data, ref offset));
                    break;
            }
        }
        return record;
    }

    /// <summary>Reads an array of records of <paramref name="type"/>; absent elements stay none.</summary>
    public static Array DeserializeArray(Type type, byte[] data, ref int offset)
    {
        long flag = ReadZigZagLong(data, ref offset);
        long n = ReadZigZagLong(data, ref offset);
        // Each element takes a bit of the bitmap at least; a count beyond the data left is corruption, not a record array.
        if (n < 0 || n > (long)(data.Length - offset) * 8 + 8 || n > 1 << 24)
            return Array.CreateInstance(type, 0);
        // Stays -1 when the flag is not 1, which makes every element count as present.
        int bitmap = -1;
        if (flag == 1)
        {
            bitmap = offset;
            offset = Math.Min(data.Length, offset + (int)((n + 7) / 8));
        }
        Array result = Array.CreateInstance(type, (int)n);
        for (int i = 0; i < n; i++)
        {
            // An element whose bit lies beyond the end of the data counts as present. An absent
            // one has no bytes of its own, so the offset must not move for it.
            bool absent = bitmap >= 0 && bitmap + i / 8 < data.Length && (data[bitmap + i / 8] & (1 << (i % 8))) != 0;
            if (!absent)
                result.SetValue(Deserialize(type, data, ref offset), i);
        }
        return result;
    }

    static string ReadString(byte[] data, ref int offset)
    {
        long count = ReadZigZagLong(data, ref offset);
        if (count <= 0)
            return "";
        // A length beyond the remaining bytes is cut to what is there, so a damaged prefix gives a
        // shorter string instead of an exception from GetString.
        int take = (int)Math.Min(count, data.Length - offset);
        string s = Encoding.UTF8.GetString(data, offset, take);
        offset += take;
        return s;
    }

    /// <summary>
    /// Differs from ReadString in returning null for a length of zero or less and at the end of the
    /// data, so the end mark and truncated input both stop the section loop.
    /// </summary>
    static string? ReadSectionName(byte[] data, ref int offset)
    {
        if (offset >= data.Length)
            return null;
        long count = ReadZigZagLong(data, ref offset);
        if (count <= 0)
            return null;
        int take = (int)Math.Min(count, data.Length - offset);
        string s = Encoding.UTF8.GetString(data, offset, take);
        offset += take;
        return s;
    }
}
