using System.Globalization;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>The common steps of every server request: post the form, wait for the transfer, apply a non-empty reply.</summary>
public partial class GameMain
{
    /// <summary>The last replies this controller received, newest last; a short window kept for diagnosing the flows.</summary>
    public readonly List<(string Name, string Body)> m_RequestLog = new();

    const int RequestLogLength = 32;

    readonly List<HttpReply> m_Pending = new();

    /// <summary>Requests of this controller posted and not yet answered.</summary>
    public int m_RequestsInFlight
    {
        get
        {
            m_Pending.RemoveAll(r => r.IsDone);
            return m_Pending.Count;
        }
    }

    void LogReply(string name, string body)
    {
        if (m_RequestLog.Count >= RequestLogLength)
            m_RequestLog.RemoveAt(0);
        m_RequestLog.Add((name, body));
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Milliseconds of a time in seconds, truncated toward zero.</summary>
    static string Ms(float seconds) => N((int)(seconds * 1000f));

    /// <summary>Posts one request; a game without a server gets an empty reply at once.</summary>
    HttpReply Post(string name, params (string Key, string Value)[] fields)
    {
        if (string.IsNullOrEmpty(m_WebAddress))
            return Http.Failed();
        var reply = Http.PostForm(Requests.Url(m_WebAddress, name), fields, string.IsNullOrEmpty(m_SessionToken) ? null : m_SessionToken);
        m_Pending.RemoveAll(r => r.IsDone);
        m_Pending.Add(reply);
        return reply;
    }

    /// <summary>Post, wait, apply a non-empty reply (with <paramref name="applyEmpty"/>, even an empty one).</summary>
    IEnumerator<object?> Request(string name, (string Key, string Value)[] fields, bool applyEmpty = false)
    {
        var reply = Post(name, fields);
        yield return reply;
        LogReply(name, reply.Body);
        if (reply.Body.Length > 0 || applyEmpty)
            SetData(reply.Body, "");
    }
}
