/*
 * Starts a headless host with a fixed frame of 1/60 s and console echo off, so a test can advance
 * its tweens by an exact number of frames through Step; disposing the launch disposes the host.
 */
using System.Numerics;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Tweening;

namespace CragRescue.Engine.Tests.Tweening;

/// <summary>A headless launch at 60 frames a second with its tween module at hand.</summary>
public sealed class TweenLaunch : IDisposable
{
    public HeadlessHost Host { get; }
    public TweenModule Tweens { get; }

    public TweenLaunch()
    {
        Host = new HeadlessHost { FrameDelta = 1f / 60f };
        Log.EchoToConsole = false;
        Tweens = Host.Runtime.GetModule<TweenModule>()!;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Measures straight-line distance, so the tolerance bounds the error of the three axes
    /// together.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}
