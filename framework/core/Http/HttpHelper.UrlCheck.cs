using System.Net;
using System.Net.Http;
using System.Text.RegularExpressions;

namespace Tessara;

public static partial class HttpHelper
{
    /// <summary>
    /// Whether <paramref name="url"/> looks like an http, https or ftp address, and, with
    /// <paramref name="onlineCheck"/>, whether a HEAD request to it answers 200 within <paramref name="timeOut"/>
    /// milliseconds. Blocks the calling thread while it probes.
    /// </summary>
    /// <remarks>
    /// The pattern is searched anywhere in the text and its path admits almost any printable character, so a
    /// text that merely contains an address passes: this is a plausibility check, never a security check.
    /// </remarks>
    /// <param name="lenth">0, or the content length that the probe's response announced (0 when it announced none).</param>
    /// <param name="timeOut">The probe's time-out in milliseconds; 0 or less fails the probe without sending it.</param>
    public static bool IsaValidUrl(string url, out long lenth, bool onlineCheck, int timeOut)
    {
        lenth = 0;
        bool matched = url is not null && UrlPattern().IsMatch(url);
        if (!matched || !onlineCheck) return matched;
        if (timeOut <= 0) return false;
        try
        {
            using var cancel = new CancellationTokenSource(timeOut);
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using HttpResponseMessage response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            lenth = response.Content.Headers.ContentLength ?? 0;
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception)
        {
            // Unparsable address, unsupported scheme, refused or reset connection, time-out: not a valid address.
            return false;
        }
    }

    [GeneratedRegex(@"((http|ftp|https)://)(([a-zA-Z0-9\._-]+\.[a-zA-Z]{2,6})|([0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}))(:[0-9]{1,4})*(/[a-zA-Z0-9\&%_\./-~-]*)?")]
    private static partial Regex UrlPattern();
}
