/// <summary>A value whose every part depends on its number, so a torn or mixed write cannot pass as whole.</summary>
public static class StoreRecord
{
    public static string Make(long n) => n + ":" + string.Concat(Enumerable.Repeat(n.ToString("x8") + "한", 200));

    /// <summary>The number of a whole record, or −1 when the text is not one.</summary>
    public static long Parse(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || !long.TryParse(text.AsSpan(0, colon), out long n))
            return -1;
        return text == Make(n) ? n : -1;
    }
}
