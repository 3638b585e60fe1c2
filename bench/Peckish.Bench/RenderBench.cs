using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Perch.Core;
using Perch.Raylib;
using Perch.Rendering;
using Raylib_cs;

namespace Peckish.Bench;

/// <summary>
/// One frame of 1,000 lit spheres in a real window: through Perch (scene objects with mesh renderers, the
/// whole frame loop, the render system's draw list, the device's present and swap) against raylib drawing
/// the same meshes directly with the same shader, uniforms, projection and model matrices.
/// </summary>
/// <remarks>
/// Needs a display: run under xvfb-run. Each side gets a fresh window of the same size with the same device
/// set-up and swaps once per frame without pacing, so the difference is what Perch adds per frame. Load
/// from other processes on the machine shows as noise: compare medians, and pin the rasteriser's threads
/// (LP_NUM_THREADS) so both sides get the same share. Under a software rasteriser most
/// of the time is vertex and pixel work that both sides pay alike.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(FramePerCall))]
public class RenderBench
{
    private const int COLUMNS = 40;
    private const int ROWS = 25;

    // rlgl's cull-face mode for GL front faces; Perch's clockwise fronts land there after the z mirror.
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private Engine _engine = null!;
    private RaylibDevice _device = null!;
    private Matrix4x4[] _models = null!;
    private Raylib_cs.Color[] _colors = null!;
    private CameraView _view;
    private LightSettings _light;

    [GlobalSetup]
    public void Setup()
    {
        _device = new RaylibDevice(new RaylibDeviceOptions { Width = 1280, Height = 720, IsAudioEnabled = false });
        _engine = new Engine(new EngineOptions { Device = _device, Seed = 1 });
        _engine.Time.TargetFrameRate = 0;

        SceneObject cameraObject = _engine.CreateObject("Camera");
        cameraObject.Tag = Perch.Rendering.Camera.MAIN_CAMERA_TAG;
        cameraObject.AddComponent<Perch.Rendering.Camera>();
        cameraObject.Transform.Position = new Vector3((COLUMNS - 1) * 0.5f, 14f, -9f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 50f * MathF.PI / 180f, 0f);
        SceneObject sun = _engine.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0f);

        for (int row = 0; row < ROWS; row++)
        {
            for (int column = 0; column < COLUMNS; column++)
            {
                SceneObject ball = _engine.CreateObject("Ball");
                ball.Transform.Position = new Vector3(column, 0.5f, row);
                ball.Transform.LocalScale = new Vector3(0.7f);
                MeshRenderer renderer = ball.AddComponent<MeshRenderer>();
                renderer.Shape = PrimitiveShape.Sphere;
                renderer.Color = new Perch.Rendering.Color(0.3f + (0.6f * column / COLUMNS), 0.75f, 0.3f + (0.6f * row / ROWS));
            }
        }

        // Two frames bring every component to life and fill the draw list the direct side copies.
        _engine.RunFrames(2);
        RenderFrame frame = _engine.GetSystem<RenderSystem>().Frame;
        if (frame.Meshes.Count != COLUMNS * ROWS || frame.Cameras.Count != 1)
        {
            throw new InvalidOperationException("the scene did not reach the draw list: " + frame.Meshes.Count + " meshes");
        }

        _models = new Matrix4x4[frame.Meshes.Count];
        _colors = new Raylib_cs.Color[frame.Meshes.Count];
        for (int i = 0; i < frame.Meshes.Count; i++)
        {
            ref MeshDraw draw = ref frame.Meshes[i];
            _models[i] = Matrix4x4.Transpose(draw.World * s_mirror);
            Perch.Rendering.Color c = draw.Color;
            _colors[i] = new Raylib_cs.Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
        }

        _view = frame.Cameras[0];
        _light = frame.Light;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>raylib alone: the same clear, camera, frustum, uniforms, cull mode and 1,000 DrawMesh calls.</summary>
    [Benchmark(Baseline = true)]
    public unsafe void RaylibDirect()
    {
        Raylib.SetTargetFPS(0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(158, 212, 245, 255));
        var camera = new Camera3D
        {
            Position = Gl(_view.Position),
            Target = Gl(_view.Position + _view.Forward),
            Up = Gl(_view.Up),
            FovY = _view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        double top = _view.NearClip * Math.Tan(_view.FieldOfView * 0.5 * Math.PI / 180.0);
        double right = top * Raylib.GetRenderWidth() / Raylib.GetRenderHeight();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, _view.NearClip, _view.FarClip);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _device.ApplyLitUniforms(_light, _view.Position);
        Rlgl.SetCullFace(CULL_FRONT);

        Mesh sphere = _device.GetPrimitiveMesh(PrimitiveShape.Sphere);
        Material material = _device.LitMaterial;
        MaterialMap* albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        for (int i = 0; i < _models.Length; i++)
        {
            albedo->Color = _colors[i];
            Raylib.DrawMesh(sphere, material, _models[i]);
        }

        Rlgl.SetCullFace(CULL_BACK);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>Perch: one whole frame of the engine (every stage of the loop, draw list, present, swap).</summary>
    [Benchmark]
    public void PerchFrame() => _engine.Loop.Tick();

    /// <summary>One frame per measured call; each side in its own process and window, as BenchmarkDotNet does.</summary>
    private sealed class FramePerCall : ManualConfig
    {
        public FramePerCall() =>
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(20)
                .WithIterationCount(80));
    }

    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
}
