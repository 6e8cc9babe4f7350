/*
 * Measures the time and the bytes allocated by one update of a running camera blend. Both rows
 * build their blend through NewBlend, outside the measured part, and return a sampler that goes on
 * advancing that one blend from sample to sample. Nothing steps the engine host, so the blend
 * moves only through the loops' own Update calls.
 */
using System.Diagnostics;
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Bench;

/// <summary>The figures of a camera blend stepped as its owner steps it: one update per frame, mid-blend, with the
/// eased rotation and lens written to the camera each time.</summary>
internal static class CameraBenchmarks
{
    private const int Updates = 100_000;

    public static readonly Benchmark BlendUpdate = new(
        $"Camera blend, {Updates:N0} updates", "ns/update", "0.0", () =>
        {
            var blend = NewBlend();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                // A sample adds 100,000 × 1e-6 = 0.1 to the blend's elapsed time, against a length
                // of 1e6.
                for (int i = 0; i < Updates; i++) blend.Update(1e-6f);
                return watch.Elapsed.TotalNanoseconds / Updates;
            };
        });

    public static readonly Benchmark BlendUpdateAllocations = new(
        "Camera blend, allocated per update", "bytes", "0", () =>
        {
            var blend = NewBlend();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Updates; i++) blend.Update(1e-6f);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Updates;
            };
        });

    private static CameraBlend NewBlend()
    {
        // Comes first because the scene object and camera below are made in the engine it sets up.
        _ = new HeadlessHost(1f / 60f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var start = new CameraState { _pPosition = Vector3.Zero, _pRotation = Quaternion.Identity, _pNearClip = 0.3f, _pFarClip = 500f, _pFieldOfView = 50f };
        var target = new CameraState
        {
            _pPosition = new Vector3(20f, 8f, -5f),
            _pRotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0.4f, 0f),
            _pNearClip = 0.5f,
            _pFarClip = 800f,
            _pFieldOfView = 70f,
        };
        // Long enough that every sample stays mid-blend.
        var blend = new CameraBlend(camera, start, target, 1e6f, Easing.EaseType.EaseInOutElastic, null);
        // Moves the blend off its start, so the first update is not part of a sample.
        blend.Update(1f);
        return blend;
    }
}
