using Perch.Core;
using Perch.Particles;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// Builds the frame's draw list in the render stage from every enabled camera, light and mesh renderer, the
/// live particles of every enabled emitter, and the registered contributors (UI), and presents it through
/// the device's renderer.
/// </summary>
/// <remarks>
/// Made on first use by <see cref="Engine.GetSystem{T}"/>; components register themselves while enabled.
/// One <see cref="RenderFrame"/> is reused, so a steady frame allocates nothing. Main thread only.
/// </remarks>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Camera> _requestedRenders = new(4);
    private readonly List<DirectionalLight> _lights = new(2);
    private readonly List<IRenderContributor> _contributors = new(8);
    private readonly List<StaticChunk> _chunks = new();

    /// <summary>Vertices of merged meshes baked at most in one render stage (a few milliseconds of work).</summary>
    public const int MERGE_VERTICES_PER_FRAME = 12000;

    /// <summary>The draw list presented last (and refilled every render stage).</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>The device's renderer.</summary>
    public IRenderBackend Backend => Engine.Device.Renderer;

    /// <summary>Number of enabled mesh renderers.</summary>
    public int RendererCount => Slots.Count;

    /// <summary>Number of merged meshes that static renderers are baked into or waiting to be baked into.</summary>
    public int MergedMeshCount => _chunks.Count;

    /// <summary>True while some merged meshes of a loaded scene are still waiting to be baked.</summary>
    public bool IsMerging { get; private set; }

    /// <summary>
    /// Groups the enabled static renderers of <paramref name="scene"/> (see <see cref="MeshRenderer.IsStatic"/>)
    /// into merged meshes, by layer, lighting, colour table and square of the ground. The scene manager calls this once a
    /// loaded scene's objects have run their creation and enable steps. It also makes room for as many renderers
    /// again as are enabled, so those enabled in play find their place without a large allocation.
    /// </summary>
    /// <remarks>
    /// The meshes are baked in the following render stages, at most <see cref="MERGE_VERTICES_PER_FRAME"/>
    /// vertices a frame, so loading a big level never stalls one frame; until its mesh is baked a renderer
    /// draws itself, so the picture is the same throughout.
    /// </remarks>
    public void MergeStatic(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        StaticMerger.Collect(scene, Slots.Owners, _chunks);

        // Room for as many renderers again as are enabled now (pieces, crowds and effects made in play), so the
        // slots grow while the level loads and not in the middle of it.
        Slots.Reserve(Slots.Count);
        Frame.Meshes.Reserve(Slots.Capacity);
        Frame.Shadows.Reserve(Slots.Capacity);
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].CompareTag(Camera.MAIN_CAMERA_TAG))
                {
                    return _cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>Adds a contributor called every render stage; adding one twice has no effect.</summary>
    public void AddContributor(IRenderContributor contributor)
    {
        ArgumentNullException.ThrowIfNull(contributor);
        if (!_contributors.Contains(contributor))
        {
            _contributors.Add(contributor);
        }
    }

    /// <summary>Removes a contributor.</summary>
    public void RemoveContributor(IRenderContributor contributor)
    {
        ArgumentNullException.ThrowIfNull(contributor);
        _contributors.Remove(contributor);
    }

    /// <summary>Fills <see cref="Frame"/> from the scene without presenting it (the render stage calls this, then presents).</summary>
    public void BuildFrame()
    {
        RenderFrame frame = Frame;
        frame.Clear();
        if (_lights.Count > 0)
        {
            _lights[0].FillSettings(ref frame.Light);
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            AddCameraView(frame, _cameras[i]);
        }

        for (int i = 0; i < _requestedRenders.Count; i++)
        {
            Camera camera = _requestedRenders[i];
            if (camera.IsAlive() && !_cameras.Contains(camera))
            {
                AddCameraView(frame, camera);
            }
        }

        _requestedRenders.Clear();
        Slots.Contribute(frame);

        AddChunks(frame);

        AddParticles(frame);

        for (int i = 0; i < _contributors.Count; i++)
        {
            try
            {
                _contributors[i].Contribute(frame);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "RENDER: contributor " + _contributors[i].GetType().Name);
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnRender()
    {
        BuildFrame();
        Backend.Present(Frame);
    }

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void RequestRender(Camera camera)
    {
        if (!_requestedRenders.Contains(camera))
        {
            _requestedRenders.Add(camera);
        }
    }

    internal void AddLight(DirectionalLight light) => _lights.Add(light);

    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);

    /// <summary>The enabled mesh renderers, in the order they were enabled.</summary>
    internal RendererSlots Slots { get; } = new();

    // Runs after the renderers, so a member that moved this frame has already left its chunk. New chunks are
    // baked a few at a time; their renderers drew themselves this frame and join the chunk from the next.
    private void AddChunks(RenderFrame frame)
    {
        int budget = MERGE_VERTICES_PER_FRAME;
        IsMerging = false;
        for (int i = _chunks.Count - 1; i >= 0; i--)
        {
            StaticChunk chunk = _chunks[i];
            if (!chunk.Scene.IsLoaded)
            {
                Release(chunk);
                _chunks.RemoveAt(i);
                continue;
            }

            bool isWaiting = !chunk.IsBuilt && !chunk.IsDirty;
            if (isWaiting && budget <= 0)
            {
                IsMerging = true;
                continue;
            }

            if ((chunk.IsDirty || isWaiting) && !BuildChunk(chunk, ref budget))
            {
                Release(chunk);
                _chunks.RemoveAt(i);
            }
        }

        for (int i = 0; i < _chunks.Count; i++)
        {
            StaticChunk chunk = _chunks[i];
            if (!chunk.IsBuilt || chunk.IsJoiningThisFrame)
            {
                chunk.IsJoiningThisFrame = false;
                continue;
            }

            ref MeshDraw draw = ref frame.Meshes.Add();
            draw.Mesh = chunk.Mesh;
            draw.SetTranslation(chunk.Centre);
            draw.Color = Color.White;
            draw.TextureId = 0;
            draw.LookupTextureId = chunk.LookupTextureId;
            draw.Layer = chunk.Layer;
            draw.IsUnlit = chunk.IsUnlit;
        }
    }

    private bool BuildChunk(StaticChunk chunk, ref int budget)
    {
        // The members of a chunk baked for the first time drew themselves in this frame's list already.
        chunk.IsJoiningThisFrame = !chunk.IsBuilt;
        bool isBuilt = StaticMerger.Build(chunk, Backend);
        budget -= chunk.VertexCount;
        return isBuilt;
    }

    private void Release(StaticChunk chunk)
    {
        if (chunk.Mesh.IsValid)
        {
            Backend.DestroyMesh(chunk.Mesh);
            chunk.Mesh = MeshHandle.None;
        }

        foreach (MeshRenderer member in chunk.Members)
        {
            member.ReleaseFromChunk(chunk);
        }

        chunk.Members.Clear();
    }

    private void AddParticles(RenderFrame frame)
    {
        // The particle system exists only once an emitter was enabled; looking it up never creates it.
        ParticleEmitterSystem? particles = Engine.TryGetSystem<ParticleEmitterSystem>();
        if (particles is null)
        {
            return;
        }

        IReadOnlyList<ParticleEmitter> emitters = particles.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            ReadOnlySpan<Particle> live = emitters[e].Particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly Particle p = ref live[i];
                ref ParticleBillboard billboard = ref frame.Particles.Add();
                billboard.Position = p.Position;
                billboard.Size = p.Size;
                billboard.Color = new Color(p.Color.X, p.Color.Y, p.Color.Z, p.Color.W);
                billboard.TextureId = 0;
            }
        }
    }

    private void AddCameraView(RenderFrame frame, Camera camera)
    {
        camera.TargetTexture?.Create(Backend);
        camera.FillView(ref frame.Cameras.Add());
    }
}
