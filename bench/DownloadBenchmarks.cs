using System.Net;
using System.Net.Sockets;
using Pravok.Engine;

namespace Pravok.Bench;

internal static class DownloadBenchmarks
{
    /// <summary>
    /// A download whose server on 127.0.0.1 accepts and then stays silent, so every frame polls a live transfer:
    /// the driver object's step, the stall watch and the progress read.
    /// </summary>
    public static readonly Benchmark PollingFrameAllocations = new(
        "A frame polling a download", "bytes", "0", () =>
        {
            var host = new HeadlessHost();
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var held = new List<TcpClient>();
            _ = Task.Run(async () =>
            {
                while (true) held.Add(await listener.AcceptTcpClientAsync());
            });
            var request = new DownloadRequest_RemoteOnly { _requestTimeout = -1f };
            request.requestUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/level";
            request.Send();
            host.Step(30);
            return () =>
            {
                const int frames = 100;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            };
        });
}
