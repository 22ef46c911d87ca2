using BenchmarkDotNet.Attributes;
using Vantelo.Client.Accounts;
using Vantelo.Client.Startup;
using Vantelo.Engine.Graphics;

namespace Vantelo.Benchmarks.Lobby;

/// <summary>What a new profile picture costs: the centred crop to 200 × 200 of a camera-sized photo, and the splash background painted at start.</summary>
/// <remarks>Both run on the main thread, so each must stay well inside a few frames.</remarks>
[MemoryDiagnoser]
public class ProfilePictureBenchmarks
{
    private Image photo = null!;

    [GlobalSetup]
    public void Setup()
    {
        photo = new Image(4000, 3000);
        var state = 12345u;
        for (var i = 0; i < photo.Pixels.Length; i++)
        {
            state = (state * 1664525) + 1013904223;
            photo.Pixels[i] = (byte)(state >> 24);
        }
    }

    [Benchmark]
    public Image CropPhotoTo200() => Profile.ResampleAndCrop(photo, 200, 200);

    [Benchmark]
    public Image PaintTallPhoneSplash() => SplashArt.Paint(SplashArt.iPhoneX);
}
