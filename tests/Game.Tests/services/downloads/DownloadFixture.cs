using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.Downloads;

/// <summary>
/// One download test's world: a headless engine whose device clock starts at the real time (so file times and the
/// clock agree), a data folder and a streaming-assets folder of its own under a scratch root, and helpers that step
/// frames until a request has ended.
/// </summary>
internal sealed class DownloadFixture : IDisposable
{
    private readonly TempFolder _root = new();

    public DownloadFixture()
    {
        Scope = new TestScope(startUtc: new DateTime(DateTime.UtcNow.Ticks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        DataFolder = Directory.CreateDirectory(_root["data"]).FullName;
        StreamingFolder = Directory.CreateDirectory(_root["streaming"]).FullName;
        AppFolders.SetStreamingAssetsDirectory(StreamingFolder);
    }

    public TestScope Scope { get; }

    public string Root => _root.Root;

    public string DataFolder { get; }

    public string StreamingFolder { get; }

    public static DateTime Now => Time.Clock.UtcNow;

    public int Successes { get; private set; }

    public int Failures { get; private set; }

    /// <summary>A request on this fixture's folders, its stall watch off unless a test wants it.</summary>
    public T Make<T>(string url, float timeout = -1f) where T : DownloadRequest, new()
    {
        var request = new T { dataPath = DataFolder + "/", _requestTimeout = timeout };
        request.requestUrl = url;
        request.onSuccessCallBack += _ => Successes++;
        request.onFailCallback += _ => Failures++;
        return request;
    }

    /// <summary>Sends the request and steps frames (real time passing between them) until one of its events ran.</summary>
    public T Run<T>(T request) where T : DownloadRequest
    {
        int ended = Successes + Failures;
        request.Send();
        StepUntil(() => Successes + Failures > ended);
        return request;
    }

    public void StepUntil(Func<bool> done, int maxFrames = 100_000)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        for (int frame = 0; !done() && frame < maxFrames && DateTime.UtcNow < deadline; frame++)
        {
            Scope.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the download did not end in time");
    }

    /// <summary>A cached copy in the data folder, optionally with its header file and a file time.</summary>
    public void WriteCopy(string fileName, string body, string? headerFile = null, DateTime? bodyTimeUtc = null, string? folder = null)
    {
        folder ??= DataFolder;
        var path = Path.Combine(folder, fileName);
        File.WriteAllText(path, body);
        if (bodyTimeUtc is { } time) File.SetLastWriteTimeUtc(path, time);
        if (headerFile is not null) File.WriteAllText(path + "_headerInfo.txt", headerFile);
    }

    /// <summary>The text of a header file holding these pairs, as the request writes one.</summary>
    public static string HeaderFile(params (string Name, string Value)[] pairs) =>
        "{" + string.Concat(pairs.Select((p, i) => "\r\n\t\"" + p.Name + "\":\"" + p.Value + "\"" + (i < pairs.Length - 1 ? "," : ""))) + "\r\n}";

    public static string HttpDate(DateTime utc) => utc.ToString("r", System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        AppFolders.SetStreamingAssetsDirectory(null);
        Scope.Dispose();
        _root.Dispose();
    }
}
