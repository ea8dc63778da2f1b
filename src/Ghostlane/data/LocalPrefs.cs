using System.Reflection;
using System.Text;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;

namespace Ghostlane.Data;

/// <summary>
/// The game's only way to the preference store: a key head, and byte arrays, packed int arrays, records and record
/// arrays in a compact zig-zag varint format, carried as Base64 strings. Every string-valued write is on disk on return.
/// </summary>
public static partial class LocalPrefs
{
    // Per thread, like the runtime and its store, so parallel runtimes never see each other's head.
    [ThreadStatic] static string? t_Head;

    /// <summary>Prefix of every key that reaches the store; empty in the game.</summary>
    public static string m_Head
    {
        get => t_Head ?? "";
        set => t_Head = value;
    }

    static PrefStore Store => PrefStore.Current;

    public static void SetHead(string head) => m_Head = head ?? "";

    public static int GetInt(string key, int defaultValue) => Store.GetInt(m_Head + key, defaultValue);

    /// <summary>Stores an int without flushing: it may be lost if the process is killed before the next flush.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(m_Head + key, value);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(m_Head + key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(m_Head + key, value);

    public static string GetString(string key, string defaultValue) => Store.GetString(m_Head + key, defaultValue);

    /// <summary>Stores a string and flushes the store to disk before returning.</summary>
    public static void SetString(string key, string value)
    {
        Store.SetString(m_Head + key, value);
        Store.Flush();
    }

    /// <summary>Writes what is not yet on disk (settings changed by a slider are kept in memory until then).</summary>
    public static void Save() => Store.Flush();

    public static bool HasKey(string key) => Store.HasKey(m_Head + key);

    /// <summary>Removes the key and flushes the store.</summary>
    public static void DeleteKey(string key)
    {
        Store.DeleteKey(m_Head + key);
        Store.Flush();
    }

    public static void SetByte(string key, byte[] value) => SetString(key, Convert.ToBase64String(value ?? []));

    /// <summary>The stored bytes; a missing key (or a value that is not Base64) reads as an empty array.</summary>
    public static byte[] GetByte(string key)
    {
        string text = GetString(key, "");
        if (text.Length == 0)
            return [];
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            StorageLog.Warn($"Preferences: \"{m_Head + key}\" is not Base64; read as empty");
            return [];
        }
    }

    public static void SetByteArray(string key, byte[] value) => SetByte(key, value);

    public static byte[] GetByteArray(string key) => GetByte(key);

    /// <summary>Stores an int array in packing <paramref name="type"/> (0 varints, 1 bytes, 2 nibbles).</summary>
    public static void SetIntArray(string key, int[] value, int type) => SetByte(key, PackIntArray(value ?? [], type));

    /// <summary>The int array stored in packing <paramref name="type"/>; a missing key reads as an empty array.</summary>
    public static int[] GetIntArray(string key, int type) => UnpackIntArray(GetByte(key), type);

    /// <summary>The bytes of an int array in packing <paramref name="type"/>.</summary>
    public static byte[] PackIntArray(int[] value, int type)
    {
        var buffer = new List<byte>();
        switch (type)
        {
            case 0:
                foreach (int v in value)
                    AddZigZagint(buffer, v);
                break;
            case 1:
                foreach (int v in value)
                    buffer.Add((byte)v);
                break;
            case 2:
                int i = 0;
                for (; i + 1 < value.Length; i += 2)
                    buffer.Add((byte)(((value[i + 1] & 0x0F) << 4) | (value[i] & 0x0F)));
                if (i < value.Length)
                    buffer.Add((byte)((value[i] & 0x0F) | 0xE0));
                else if (buffer.Count > 0 && (buffer[^1] >> 4) >= 14)
                    buffer.Add(0xFF);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "int array packing is 0, 1 or 2");
        }
        return buffer.ToArray();
    }

    /// <summary>The int array held by <paramref name="data"/> in packing <paramref name="type"/>.</summary>
    public static int[] UnpackIntArray(byte[] data, int type)
    {
        var values = new List<int>();
        switch (type)
        {
            case 0:
                int off = 0;
                while (off < data.Length)
                    values.Add(ReadZigZagInt(data, ref off));
                break;
            case 1:
                foreach (byte b in data)
                    values.Add(b);
                break;
            case 2:
                for (int i = 0; i < data.Length; i++)
                {
                    byte b = data[i];
                    bool last = i == data.Length - 1;
                    if (last && b == 0xFF)
                        break;
                    values.Add(b & 0x0F);
                    if (!(last && (b >> 4) == 14))
                        values.Add(b >> 4);
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "int array packing is 0, 1 or 2");
        }
        return values.ToArray();
    }

    /// <summary>Stores one record in the record format.</summary>
    public static void SetValue<T>(string key, T data) where T : class => SetByte(key, Serialize(data));

    /// <summary>The stored record; a missing key gives a record whose varint fields read as 0.</summary>
    public static T GetValue<T>(string key) where T : class, new()
    {
        int off = 0;
        return (T)Deserialize(typeof(T), GetByte(key), ref off);
    }

    /// <summary>Stores an array of records (absent elements allowed) in the record-array format.</summary>
    public static void SetArray<T>(string key, T?[] data) where T : class
    {
        var buffer = new List<byte>();
        SerializeArray(buffer, typeof(T), data ?? []);
        SetByte(key, buffer.ToArray());
    }

    /// <summary>The stored record array; a missing key gives an empty array.</summary>
    public static T?[] GetArray<T>(string key) where T : class, new()
    {
        int off = 0;
        return (T?[])DeserializeArray(typeof(T), GetByte(key), ref off);
    }

    /// <summary>Appends a zig-zag varint.</summary>
    public static void AddZigZagint(List<byte> buffer, long value) => ZigZag.Write64(buffer, value);

    /// <summary>Appends a length-prefixed UTF-8 string.</summary>
    public static void AddString(List<byte> buffer, string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value ?? "");
        AddZigZagint(buffer, bytes.Length);
        buffer.AddRange(bytes);
    }

    /// <summary>One zig-zag varint as int (its low 32 bits); 0 without moving at the end of the data.</summary>
    public static int ReadZigZagInt(byte[] data, ref int off) => (int)ReadZigZagLong(data, ref off);

    /// <summary>One zig-zag varint; 0 without moving at the end of the data.</summary>
    public static long ReadZigZagLong(byte[] data, ref int off) => ZigZag.Read(data, ref off, out _);
}
