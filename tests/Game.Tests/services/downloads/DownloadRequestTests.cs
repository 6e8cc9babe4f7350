/*
 * Drives download requests through simulated frames and checks where the bytes come from, what is
 * cached and how a request ends. Typically _f.Make ties a request to the fixture's folders and
 * counters, a test puts copies on disk, and _f.Run sends it and steps frames until an event has
 * run. A scripted server answers and records what was asked. The base request tries a cached copy
 * first and goes to the server when that is missing or stale; the local-only and remote-only types
 * keep to one side. Counters of (1, 0) or (0, 1) mean exactly one event ran.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Pravok.Engine;
using Pravok.Engine.Net;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.Downloads;

public sealed class DownloadRequestTests : IDisposable
{
    private readonly DownloadFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sorted ordinally because the file system promises no order; a body file then comes before
    /// its header file, whose name is the same plus a suffix. Subfolders are not listed.
    /// </summary>
    private static string[] FilesIn(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void ABundleUrlIsAskedForWithTheMobileExtensionAndCachedBesideItsHeaderFile()
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("bundle bytes", ("Date", DownloadFixture.HttpDate(DownloadFixture.Now)), ("Cache-Control", "max-age=60")));
        var request = _f.Run(_f.Make<DownloadRequest>(server.Url + "a/b.motra3d"));

        Assert.Equal("/a/b.assetbundle", Assert.Single(server.Requests).Path);
        Assert.Equal(DownloadStatus.SUCCEEDED, request._pCurrentStatus);
        // Only the end is compared, since the name starts with the server's own address. Dots and
        // slashes have become underscores, and the name follows the replaced extension.
        Assert.EndsWith("_a_b_assetbundle", request.fileName, StringComparison.Ordinal);
        Assert.Equal(new[] { request.fileName, request.fileName + "_headerInfo.txt" }, FilesIn(_f.DataFolder));
        Assert.Equal("bundle bytes", File.ReadAllText(request.localFilePath));
        Assert.Equal((1, 0), (_f.Successes, _f.Failures));
        Assert.Equal("bundle bytes", request._pResponseString);
    }

    [Fact]
    public void TheHeaderFileKeepsTheReceivedOrderAndEscapesSoNoValueCanForgeAPair()
    {
        // Written unescaped, this value would close its own string and add a second Cache-Control
        // pair with a long max-age.
        const string forged = "x\",\"Cache-Control\":\"max-age=99999";
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("body",
            ("Date", DownloadFixture.HttpDate(DownloadFixture.Now)), ("X-Evil", forged), ("Cache-Control", "no-cache"), ("X-Tab", "a\tb\\c")));
        var first = _f.Run(_f.Make<DownloadRequest>(server.Url + "evil"));
        var lines = File.ReadAllText(first.localFilePath + "_headerInfo.txt").Split("\r\n");

        Assert.Equal("{", lines[0]);
        // The clock is read again here, so the texts match as long as both reads fall within the
        // same second, the finest step of an HTTP date.
        Assert.Equal("\t\"Date\":\"" + DownloadFixture.HttpDate(DownloadFixture.Now) + "\",", lines[1]);
        // Every inner quote carries a backslash, so the whole forged text stays the value of one
        // pair on one line.
        Assert.Equal("\t\"X-Evil\":\"x\\\",\\\"Cache-Control\\\":\\\"max-age=99999\",", lines[2]);
        Assert.Equal("\t\"Cache-Control\":\"no-cache\",", lines[3]);
        Assert.Equal("\t\"X-Tab\":\"a\\tb\\\\c\",", lines[4]);
        Assert.Equal("}", lines[^1]);

        // Read back, the copy is judged by the real no-cache, so it is fetched again.
        var second = _f.Run(_f.Make<DownloadRequest>(server.Url + "evil"));
        Assert.Equal(2, server.RequestCount);
        Assert.Equal(DownloadLocation.REMOTE, second._pDownloadLocation);
        // A timeout of minus one second is how no-cache shows up. Had the forged pair been
        // believed, it would be 99999 seconds and the first copy would have been reused.
        Assert.Equal(TimeSpan.FromSeconds(-1), second._pCacheTimeout);
    }

    /// <summary>
    /// The rows sit one second either side of the limit: a Date 59 seconds old under max-age=60 is
    /// still fresh, one 61 seconds old is not. Without a Date, or with one later than the body
    /// file, the file's time counts instead. An unreadable Date or max-age makes the copy stale,
    /// while a missing Cache-Control keeps it fresh.
    /// </summary>
    public static TheoryData<string, string?, string?, int?, bool> Freshness() => new()
    {
        // case, Date (seconds before now, or a text), Cache-Control, body file age in seconds, whether the copy is used
        { "max-age passed", "-61", "max-age=60", null, false },
        { "max-age not yet passed", "-59", "max-age=60", null, true },
        { "max-age zero", "0", "max-age=0", null, false },
        { "no-cache", "0", "no-cache", null, false },
        { "no-store after max-age", "0", "max-age=60, no-store", null, false },
        { "no cache-control: fresh for ever", "-315360000", null, null, true },
        { "list with max-age", "-3599", "max-age=3600, public, must-revalidate", null, true },
        { "list with max-age passed", "-3601", "max-age=3600, public, must-revalidate", null, false },
        { "no date: the body file's time", null, "max-age=60", 61, false },
        { "no date, recent body file", null, "max-age=60", 59, true },
        { "malformed date", "yesterday at noon-ish", "max-age=60", null, false },
        { "far-future date is held to the body file's time", "Fri, 31 Dec 9999 23:59:59 GMT", "max-age=60", 61, false },
        { "far-future date with a huge max-age saturates", "Fri, 31 Dec 9999 23:59:59 GMT", "max-age=2147483647", 61, true },
        { "max-age past every integer", "-315360000", "max-age=99999999999999999999999", null, true },
        { "max-age not a number", "0", "max-age=soon", null, false },
    };

    [Theory]
    [MemberData(nameof(Freshness))]
    public void ACachedCopyIsUsedWhileItsHeaderFileSaysItIsFresh(string why, string? date, string? cacheControl, int? bodyAge, bool used)
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("from server"));
        var request = _f.Make<DownloadRequest>(server.Url + "fresh");
        var headers = new List<(string, string)>();
        // A number is taken as seconds relative to now, so -61 becomes a date 61 seconds ago;
        // other text goes into the header file as it stands.
        if (date is not null) headers.Add(("Date", int.TryParse(date, out var ago) ? DownloadFixture.HttpDate(DownloadFixture.Now.AddSeconds(ago)) : date));
        if (cacheControl is not null) headers.Add(("Cache-Control", cacheControl));
        // The copy needs the name the request worked out when Make set its URL, and must exist
        // before the request is sent. A null age leaves the file with the time it was just
        // written.
        _f.WriteCopy(request.fileName, "cached", DownloadFixture.HeaderFile(headers.ToArray()), bodyAge is { } age ? DownloadFixture.Now.AddSeconds(-age) : null);

        _f.Run(request);

        Assert.Equal(DownloadStatus.SUCCEEDED, request._pCurrentStatus);
        // The two bodies differ, so the response text tells which copy was used, and the request
        // count confirms it.
        Assert.Equal((used ? 0 : 1, used ? "cached" : "from server"), (server.RequestCount, request._pResponseString));
        Assert.Equal((1, 0), (_f.Successes, _f.Failures));
        // The location is checked only for a stale copy, as a used one makes the condition true at
        // once. The case name serves as the failure message.
        Assert.True(used || request._pDownloadLocation == DownloadLocation.REMOTE, why);
    }

    [Theory]
    [InlineData("date", "cache-control", -59, true)]
    [InlineData("DATE", "CACHE-CONTROL", -61, false)]
    public void HeaderNamesInAnyCaseAreRead(string dateName, string cacheName, int ago, bool used)
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("from server"));
        var request = _f.Make<DownloadRequest>(server.Url + "case");
        // In the -61 row, missing either name would make the copy look fresh: without Date the new
        // file's time counts, and without Cache-Control there is no limit. The -59 row shows the
        // match through its 60-second timeout below.
        _f.WriteCopy(request.fileName, "cached", DownloadFixture.HeaderFile((dateName, DownloadFixture.HttpDate(DownloadFixture.Now.AddSeconds(ago))), (cacheName, "max-age=60")));
        _f.Run(request);
        Assert.Equal(used ? 0 : 1, server.RequestCount);
        // A stale copy was judged by the header file's values; the server's answer then replaced them.
        if (used) Assert.Equal(TimeSpan.FromSeconds(60), request._pCacheTimeout);
    }

    [Fact]
    public void TheStatusReadsSucceededOnlyOnceTheRequestHasEnded()
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("from server"));
        var request = _f.Make<DownloadRequest>(server.Url + "stale");
        // With no-cache the local copy is read first and then rejected, which gives a moment where
        // a finished local read could be mistaken for the end.
        _f.WriteCopy(request.fileName, "cached", DownloadFixture.HeaderFile(("Cache-Control", "no-cache")));
        var seen = new List<DownloadStatus>();
        DownloadStatus atSuccess = DownloadStatus.NOT_DOWNLOADING;
        // Captures the status inside the event itself, since a later read could not show that it
        // was set before the callbacks ran.
        request.onSuccessCallBack += r => atSuccess = r._pCurrentStatus;
        request.Send();
        _f.StepUntil(() =>
        {
            // StepUntil evaluates this before each frame, so every status between Send and the
            // success event is sampled, starting with the one right after Send.
            if (_f.Successes == 0) seen.Add(request._pCurrentStatus);
            return _f.Successes > 0;
        });

        // The local copy was read, judged stale and replaced: none of it may look like the end.
        Assert.Contains(DownloadStatus.DOWNLOADING, seen);
        Assert.DoesNotContain(DownloadStatus.SUCCEEDED, seen);
        Assert.Equal(DownloadStatus.SUCCEEDED, atSuccess);
        Assert.Equal("from server", request._pResponseString);
    }

    [Fact]
    public void AStalledTransferIsRetriedThreeTimesThenFailsOnce()
    {
        using var server = new ScriptedHttpServer(ScriptedReply.NoAnswer());
        // The remote-only type leaves out the local lookups, so the frames counted below belong to
        // transfers alone. The fixture turns the stall watch off by default, hence the explicit
        // timeout.
        var request = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "slow", timeout: 2.5f);
        request.Send();
        // With no byte arriving the outcome depends on frames alone: four tries of just over 2.5 s each.
        int frames = 0;
        // The cap of 1000 ends the loop if no failure ever comes; the range check below then
        // reports it.
        while (_f.Failures == 0 && frames < 1000)
        {
            _f.Scope.Step();
            frames++;
        }
        // At 60 frames a second, 2.5 s is 150 frames, so four tries take 600, with up to three
        // frames more for each try.
        Assert.InRange(frames, 4 * 150, 4 * 153);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Equal((0, 1), (_f.Successes, _f.Failures));
        // The count holds the retries, not the first try: three here for four transfers.
        Assert.Equal(3, request.numAttempts);
        Assert.Equal("Download request timed out", request._pErrorString);
        // Further frames would reveal a fifth try or a second failure event.
        _f.Scope.Step(5);
        Assert.Equal(1, _f.Failures);
    }

    [Fact]
    public void ARetryAbortsTheTransferItReplaces()
    {
        // The server sends 10 of the 100 bytes and then stalls, so the replaced transfer is one
        // that had already begun to receive.
        using var server = new ScriptedHttpServer(ScriptedReply.Ok(new string('x', 100)) with { StallAfter = 10 });
        var request = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "half", timeout: 2.5f);
        request.Send();
        // The transfer is private to the request, so the test finds it by field name; renaming the
        // field makes this lookup return null and the test fail.
        var field = typeof(DownloadRequest).GetField("_motraWebRequest", BindingFlags.NonPublic | BindingFlags.Instance)!;
        // Must be read right after Send, while the first transfer is still the current one.
        var first = (WebRequest)field.GetValue(request)!;
        // A different object in the field means the retry has started. The old transfer is then
        // given frames to finish, because its result is only final once IsDone is true.
        _f.StepUntil(() => !ReferenceEquals(field.GetValue(request), first));
        _f.StepUntil(() => first.IsDone);
        Assert.Equal(WebRequestResult.Aborted, first.Result);
    }

    [Fact]
    public void PartialContentIsRetriedAndNeverCached()
    {
        // Status 206 is in the success range but carries only part of a body, so accepting it
        // would cache a truncated file.
        using var server = new ScriptedHttpServer(ScriptedReply.Bytes(206, "part"u8.ToArray()));
        var request = _f.Run(_f.Make<DownloadRequest>(server.Url + "part"));
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        // One try and three retries. The empty folder below shows that neither a body nor a header
        // file was left behind.
        Assert.Equal(4, server.RequestCount);
        Assert.Empty(FilesIn(_f.DataFolder));
        Assert.Equal((0, 1), (_f.Successes, _f.Failures));
    }

    [Fact]
    public void ALocalOnlyRequestWithoutFilesFailsOnceAfterBothPlaces()
    {
        // No copy exists in either folder, so the request goes from the data folder to the
        // streaming folder and fails there; the location keeps the last place tried.
        var request = _f.Run(_f.Make<DownloadRequest_LocalOnly>("http://127.0.0.1:9/none"));
        _f.Scope.Step(3);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Equal(DownloadLocation.LOCAL_STREAMING, request._pDownloadLocation);
        Assert.True(request.hasTriedStreamingAssets);
        Assert.Equal((0, 1), (_f.Successes, _f.Failures));
    }

    [Fact]
    public void AStreamingCopyIsReadAsAPlainFile()
    {
        var request = _f.Make<DownloadRequest_LocalOnly>("http://example.invalid/levels/forest.assetbundle?v=2");
        Assert.EndsWith("_levels_forest_assetbundle_v_2", request.fileName, StringComparison.Ordinal);
        // No header file is written, and the copy is still accepted.
        _f.WriteCopy(request.fileName, "streamed", folder: _f.StreamingFolder);
        _f.Run(request);
        Assert.Equal((DownloadStatus.SUCCEEDED, DownloadLocation.LOCAL_STREAMING, "streamed"), (request._pCurrentStatus, request._pDownloadLocation, request._pResponseString));
    }

    [Theory]
    [InlineData(null, DownloadStatus.SUCCEEDED)]
    [InlineData("no-cache", DownloadStatus.FAILED)]
    [InlineData("max-age=600", DownloadStatus.SUCCEEDED)]
    public void ALocalOnlyRequestGivenAFileUrlReadsThatFileAndItsHeaderFile(string? cacheControl, DownloadStatus expected)
    {
        // The blank and the # have a meaning of their own in a URL, so the path must be escaped on
        // the way in and come back unchanged as localFilePath.
        var folder = Directory.CreateDirectory(Path.Combine(_f.Root, "Android dir #1")).FullName;
        var path = Path.Combine(folder, "World.assetbundle");
        File.WriteAllText(path, "level");
        if (cacheControl is not null)
            File.WriteAllText(Path.Combine(folder, "World_headerInfo.txt"), DownloadFixture.HeaderFile(("Date", DownloadFixture.HttpDate(DownloadFixture.Now)), ("Cache-Control", cacheControl)));

        var request = _f.Run(_f.Make<DownloadRequest_LocalOnly>(FileHelper.AddLocalFileUrlScheme(path)));

        // With no-cache the file counts as stale, and a local-only request has no server to turn
        // to, so it fails although the file exists.
        Assert.Equal(expected, request._pCurrentStatus);
        Assert.Equal(path, request.localFilePath);
        if (expected == DownloadStatus.SUCCEEDED) Assert.Equal("level", request._pResponseString);
        Assert.Equal(1, _f.Successes + _f.Failures);
        // A file named by URL is read in place and not copied into the data folder.
        Assert.Empty(FilesIn(_f.DataFolder));
    }

    [Fact]
    public void ABundleRequestOverBytesThatAreNoBundleFailsWithoutABundle()
    {
        var path = Path.Combine(_f.Root, "Broken.assetbundle");
        File.WriteAllText(path, "not a bundle");
        var request = _f.Make<DownloadRequest_LocalOnly>(FileHelper.AddLocalFileUrlScheme(path));
        // Reading the bytes succeeds here; it is the asset type, set before sending, that demands
        // a bundle and turns the outcome into a failure.
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        _f.Run(request);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Null(request._pAssetBundle);
        Assert.Equal((0, 1), (_f.Successes, _f.Failures));
    }

    [Fact]
    public void AnEmptyHeaderFileLeadsToExactlyOneSuccess()
    {
        var request = _f.Make<DownloadRequest_LocalOnly>("http://example.invalid/empty");
        // An empty string is not null, so WriteCopy does create a header file, one without any
        // pairs. It sets no limit on the copy's age.
        _f.WriteCopy(request.fileName, "cached", headerFile: "");
        _f.Run(request);
        // The extra frames give a second success event the chance to show up in the count.
        _f.Scope.Step(3);
        Assert.Equal((1, 0), (_f.Successes, _f.Failures));
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, request._pDownloadLocation);
    }

    [Fact]
    public void TheDriverObjectLivesFromTheFirstTransferUntilTheEnd()
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("x"));
        var request = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "drive");
        string name = "Download [" + request.fileName + "]";
        // Making a request creates no driver; Send does so at once, before any frame has run.
        Assert.Null(SceneManager.FindFirst<UpdateForwarder>());
        request.Send();
        Assert.Equal(name, SceneManager.FindFirst<UpdateForwarder>()!.SceneObject.Name);
        _f.StepUntil(() => _f.Successes > 0);
        // The driver is looked for one frame after the success, when its removal must have taken
        // effect.
        _f.Scope.Step();
        Assert.Null(SceneManager.FindFirst<UpdateForwarder>());
    }

    [Fact]
    public void TheDataPathGetsItsMissingSlash()
    {
        // The folder is given without its slash, unlike in Make, and the setter adds it. The file
        // path below relies on that separator.
        var request = new DownloadRequest { dataPath = _f.DataFolder, requestUrl = "http://h/x" };
        Assert.Equal(_f.DataFolder + "/", request.dataPath);
        Assert.Equal(Path.Combine(_f.DataFolder, "http_h_x"), request.localFilePath);
    }

    [Theory]
    [InlineData("json", "POST", "application/json", "{\"a\":1}")]
    [InlineData("form", "POST", "application/x-www-form-urlencoded", "name=Zo%C3%AB&n=2")]
    [InlineData("get", "GET", null, "")]
    public void TheBodyIsAFormARawJsonTextOrNothing(string kind, string method, string? contentType, string body)
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("ok"));
        var request = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "post");
        // The form and get rows leave the raw text null, so only the json row sends one.
        request._postData = kind == "json" ? "{\"a\":1}" : null;
        if (kind == "form")
        {
            request.formData.Add(new FormDataEntry("name", "Zoë"));
            request.formData.Add(new FormDataEntry("n", "2"));
            // With both present the form wins: the body seen by the server holds only the two
            // pairs. The ë travels as its two UTF-8 bytes, %C3%AB.
            request._postData = "ignored when there is a form";
        }
        request.formHeaders["X-Game"] = "Pravok";
        _f.Run(request);

        var seen = Assert.Single(server.Requests);
        Assert.Equal((method, "Pravok", body), (seen.Method, seen.Header("X-Game"), seen.BodyText));
        // Comparing the start leaves room for parameters after the media type, such as a charset.
        Assert.StartsWith(contentType ?? "", seen.Header("Content-Type") ?? "", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(8, 8, true, DownloadStatus.FAILED)]
    [InlineData(8, 8, false, DownloadStatus.SUCCEEDED)]
    [InlineData(9, 8, true, DownloadStatus.SUCCEEDED)]
    public void TexturesAreDecodedAndAnEightByEightOneCanBeRejected(int width, int height, bool reject, DownloadStatus expected)
    {
        var png = PngWriter.Rgba(width, height, (x, y) => ((byte)x, (byte)y, 0, 255));
        using var server = new ScriptedHttpServer(ScriptedReply.Bytes(200, png));
        var request = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "pic");
        request.SetAssetType(EDownloadAssetType.TEXTURE);
        // The rule needs both sides to be eight: 9 by 8 passes with the flag on, and 8 by 8 passes
        // with it off.
        request.doFail8x8Textures = reject;
        _f.Run(request);

        Assert.Equal(expected, request._pCurrentStatus);
        // A rejected texture is treated like a failed transfer, so it costs the first request and
        // three retries.
        Assert.Equal(expected == DownloadStatus.FAILED ? 4 : 1, server.RequestCount);
        if (expected == DownloadStatus.SUCCEEDED) Assert.Equal((width, height), (request._pResponseTexture!.Width, request._pResponseTexture.Height));
    }

    [Fact]
    public void AFailedCacheWriteIsAnErrorWithoutRetry()
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("body"));
        var blocked = Path.Combine(_f.Root, "blocked");
        // A plain file at this path makes creating the data folder fail, after the server has
        // already answered.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var request = new DownloadRequest { dataPath = blocked, _requestTimeout = -1 };
        request.requestUrl = server.Url + "x";
        // The request is built without Make because it needs its own data path, so it also needs
        // its own failure count.
        int failures = 0;
        request.onFailCallback += _ => failures++;
        request.Send();
        _f.StepUntil(() => failures > 0);

        // ERROR differs from FAILED in that no retry follows, which the single server request
        // confirms.
        Assert.Equal(DownloadStatus.ERROR, request._pCurrentStatus);
        Assert.True(request._pHasEncounteredFatalError);
        Assert.Equal(1, server.RequestCount);
        // The prefix must match the logged text exactly, spelling included.
        Assert.Equal(1, _f.Scope.CountLogsStartingWith(LogType.Error, "Failed to Create directory, EXEPTION: "));
    }

    /// <summary>
    /// These tails mix parent steps, escaped slashes and dots, backslashes, a drive letter, a
    /// query, a fragment and a name over 600 characters long.
    /// </summary>
    public static TheoryData<string> HostileUrls() => new()
    {
        "../../../outside",
        "..%2F..%2Foutside",
        "a\\..\\..\\..\\outside",
        "C:\\Windows\\System32\\outside",
        "x?name=../../outside&y=..\\..\\z",
        "%00%2e%2e/" + new string('d', 600),
        "sp ace#frag%20ment",
    };

    [Theory]
    [MemberData(nameof(HostileUrls))]
    public void HostileUrlsCacheDirectlyInTheDataFolder(string tail)
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("body", ("Cache-Control", "max-age=600")));
        var url = server.Url + tail;
        var request = _f.Run(_f.Make<DownloadRequest>(url));

        Assert.Equal(DownloadStatus.SUCCEEDED, request._pCurrentStatus);
        // A name that climbed one level would appear beside the two folders, and one that kept a
        // separator would leave a subfolder, which the check below rules out.
        Assert.Equal(new[] { "data", "streaming" }, Directory.GetFileSystemEntries(_f.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { request.fileName, request.fileName + "_headerInfo.txt" }, FilesIn(_f.DataFolder));
        Assert.Empty(Directory.GetDirectories(_f.DataFolder));
        Assert.InRange(request.fileName.Length, 1, 200);

        // The copy is found again under the same name.
        var again = _f.Run(_f.Make<DownloadRequest>(url));
        // The server count stays at one for both requests, so the second was answered from the
        // copy, fresh under its 600 seconds.
        Assert.Equal((1, DownloadLocation.LOCAL_PERSISTANT, "body"), (server.RequestCount, again._pDownloadLocation, again._pResponseString));
    }

    [Theory]
    [InlineData("http://host/levels/forest.assetbundle?v=2", "http_host_levels_forest_assetbundle_v_2")]
    [InlineData("https://a.b/c?d=e&f=g", "https_a_b_c_d_e_f_g")]
    [InlineData("x\0y", "x_y")]
    public void CacheNamesKeepTheirFormAndLoseForbiddenCharacters(string url, string expected)
    {
        // A run of replaced characters gives a single underscore: the three in :// become one.
        Assert.Equal(expected, DownloadRequest.GenerateFileNameFromURL(url));
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(201, true)]
    [InlineData(5000, true)]
    [InlineData(0, true)]
    public void LongAndEmptyNamesEndInTheUrlsHash(int length, bool hashed)
    {
        var url = new string('u', length);
        var name = DownloadRequest.GenerateFileNameFromURL(url);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
        Assert.Equal(hashed, name.EndsWith("_" + hash, StringComparison.Ordinal));
        // An underscore and 64 hex digits make 65 characters. A URL of 201 is cut to 135 and ends
        // at 200, one of exactly 200 stays whole, and an empty one gives the 65 alone.
        Assert.Equal(hashed ? System.Math.Min(200, length + 65) : length, name.Length);
        if (hashed && length > 0) Assert.StartsWith(new string('u', 135), name, StringComparison.Ordinal);
    }

    [Fact]
    public void UrlsThatDifferOnlyPastTheCutGetDifferentNames()
    {
        // The stem has 312 characters, far past the 135 that are kept, so only the hash of the
        // whole URL can tell the two names apart.
        var stem = "http://host/" + new string('p', 300);
        Assert.NotEqual(DownloadRequest.GenerateFileNameFromURL(stem + "1"), DownloadRequest.GenerateFileNameFromURL(stem + "2"));
    }
}
