using System.Numerics;
using Perch.Core;

namespace Perch.Rendering;

/// <summary>
/// The enabled mesh renderers as a compact array of <see cref="RendererSlot"/>s in the order they were enabled, kept
/// up to date by their transforms (which tell when they move) and by the renderers' own setters.
/// </summary>
/// <remarks>
/// Building a frame walks the slots front to back and copies each draw into the frame; it reads a renderer, its object
/// or its transform only for the slots that changed, so parts lying still, and parts merged into a chunk, cost a
/// few bytes read in a row. A renderer switched off leaves a hole that the next frame closes, keeping the order.
/// Main thread only.
/// </remarks>
internal sealed class RendererSlots : ITransformWatcher
{
    private const int NONE = -1;

    private RendererSlot[] _slots = new RendererSlot[256];

    // What changed per slot, apart from the slots: a moving part notes its change in a few bytes that stay in the
    // core's cache instead of writing into its slot's line.
    private RendererChanges[] _changes = new RendererChanges[256];
    private MeshRenderer?[] _owners = new MeshRenderer?[256];

    // Beside the owners, so a part that only moved is read from its transform without a look at its renderer.
    private Transform?[] _transforms = new Transform?[256];
    private int _count;
    private int _holes;

    // A handle stays with a renderer while it is enabled, where its slot moves down as holes close. A transform
    // carries the handle of its first renderer; a second renderer on the same object is chained behind it.
    private int[] _slotOfHandle = new int[256];
    private int[] _nextOnTransform = new int[256];
    private int[] _freeHandles = new int[256];
    private int _freeCount;
    private int _handleCount;

    /// <summary>Number of enabled renderers.</summary>
    public int Count => _count - _holes;

    /// <summary>Renderers there is room for before the slots grow.</summary>
    public int Capacity => _slots.Length;

    /// <summary>The enabled renderers in the order they were enabled.</summary>
    public ReadOnlySpan<MeshRenderer?> Owners
    {
        get
        {
            CloseHoles();
            return _owners.AsSpan(0, _count);
        }
    }

    /// <summary>Adds a renderer at the end; returns its handle.</summary>
    public int Add(MeshRenderer renderer)
    {
        int handle = NewHandle();
        if (_count == _slots.Length)
        {
            // Renderers switched off and on again in one frame leave holes at the front: closing them makes room
            // without growing.
            CloseHoles();
            if (_count == _slots.Length)
            {
                GrowSlots(_count * 2);
            }
        }

        int index = _count++;
        _slots[index] = new RendererSlot { Handle = handle };
        _changes[index] = RendererChanges.All;
        _owners[index] = renderer;
        _slotOfHandle[handle] = index;
        Transform transform = renderer.Transform;
        _transforms[index] = transform;
        ITransformWatcher? watcher = transform.Watcher;
        if (watcher is not null && watcher != this)
        {
            throw new InvalidOperationException("The transform of " + renderer.Name + " is watched by another system.");
        }

        _nextOnTransform[handle] = watcher is null ? NONE : transform.WatcherToken;
        transform.SetWatcher(this, handle);
        return handle;
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> renderers beyond those enabled now, so that enabling them later grows
    /// nothing: the slots are a few dozen bytes each, and a doubling in play would be a large one-off allocation.
    /// </summary>
    public void Reserve(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        CloseHoles();
        int needed = _count + more;
        if (needed > _slots.Length)
        {
            GrowSlots(needed);
        }

        // New handles come from the free ones first, so live ones plus the newcomers is the most ever in use.
        if (needed > _slotOfHandle.Length)
        {
            GrowHandles(needed);
        }
    }

    /// <summary>Takes a renderer out; its slot becomes a hole until the next frame and its handle is free again.</summary>
    public void Remove(MeshRenderer renderer, int handle)
    {
        Transform transform = renderer.Transform;
        if (transform.WatcherToken == handle)
        {
            int next = _nextOnTransform[handle];
            transform.SetWatcher(next == NONE ? null : this, next);
        }
        else
        {
            int h = transform.WatcherToken;
            while (_nextOnTransform[h] != handle)
            {
                h = _nextOnTransform[h];
            }

            _nextOnTransform[h] = _nextOnTransform[handle];
        }

        int index = _slotOfHandle[handle];
        _owners[index] = null;
        _transforms[index] = null;
        _slots[index] = default;
        _changes[index] = RendererChanges.None;
        _holes++;
        _freeHandles[_freeCount++] = handle;
    }

    /// <summary>Notes a change of the renderer's own look or shadow; the next frame reads it again.</summary>
    public void Touch(int handle, RendererChanges changes) => _changes[_slotOfHandle[handle]] |= changes;

    /// <summary>Notes whether a merged mesh now draws the renderer's mesh.</summary>
    public void SetMerged(int handle, bool isMerged) => _slots[_slotOfHandle[handle]].IsMerged = isMerged;

    /// <inheritdoc />
    public void OnWorldChanged(int token) => Tell(token, RendererChanges.World);

    /// <inheritdoc />
    public void OnLayerChanged(int token) => Tell(token, RendererChanges.Layer);

    /// <summary>Adds every renderer's mesh (unless merged) and shadow to the frame, in the order they were enabled.</summary>
    public void Contribute(RenderFrame frame)
    {
        CloseHoles();
        RendererSlot[] slots = _slots;
        RendererChanges[] changes = _changes;
        RenderList<MeshDraw> meshes = frame.Meshes;
        for (int i = 0; i < _count; i++)
        {
            ref RendererSlot slot = ref slots[i];
            RendererChanges changed = changes[i];
            if (changed != RendererChanges.None)
            {
                changes[i] = RendererChanges.None;
                if (changed == RendererChanges.World && !slot.IsMerged)
                {
                    slot.Draw.World = _transforms[i]!.LocalToWorld;
                }
                else
                {
                    Refresh(ref slot, _owners[i]!, changed);
                }
            }

            if (!slot.IsMerged && slot.Draw.Mesh.IsValid)
            {
                ref MeshDraw draw = ref meshes.Add();
                draw = slot.Draw;
                draw.TextureId = slot.Texture?.Id ?? 0;
                draw.LookupTextureId = slot.LookupTexture?.Id ?? 0;
            }

            if (slot.HasShadow)
            {
                AddShadow(frame, ref slot);
            }
        }
    }

    private static void Refresh(ref RendererSlot slot, MeshRenderer owner, RendererChanges changes)
    {
        // A merged part that moved or took another layer is drawn on its own from now on.
        if (slot.IsMerged && (changes & (RendererChanges.World | RendererChanges.Layer)) != 0)
        {
            owner.LeaveChunk();
        }

        if ((changes & RendererChanges.World) != 0)
        {
            slot.Draw.World = owner.Transform.LocalToWorld;
        }

        if ((changes & RendererChanges.Layer) != 0)
        {
            slot.Draw.Layer = owner.SceneObject.Layer;
        }

        if ((changes & RendererChanges.Look) != 0)
        {
            owner.FillSlot(ref slot);
        }
    }

    private static void AddShadow(RenderFrame frame, ref RendererSlot slot)
    {
        Vector3 position = slot.Draw.Position;
        float height = position.Y - slot.ShadowGroundHeight;
        float fade = Math.Clamp(1f - height / MeshRenderer.SHADOW_FADE_HEIGHT, 0f, 1f);
        if (height < -0.01f || fade <= 0f)
        {
            return;
        }

        ref BlobShadow shadow = ref frame.Shadows.Add();
        shadow.Position = new Vector3(position.X, slot.ShadowGroundHeight, position.Z);
        shadow.Radius = slot.ShadowRadius * (0.6f + 0.4f * fade);
        shadow.Opacity = slot.ShadowOpacity * fade;
        shadow.Layer = slot.Draw.Layer;
    }

    private void Tell(int handle, RendererChanges changes)
    {
        for (int h = handle; h != NONE; h = _nextOnTransform[h])
        {
            _changes[_slotOfHandle[h]] |= changes;
        }
    }

    // Moves the live slots down over the holes, in order, and points their handles at their new places.
    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_owners[i] is null)
            {
                continue;
            }

            if (i != kept)
            {
                _slots[kept] = _slots[i];
                _changes[kept] = _changes[i];
                _owners[kept] = _owners[i];
                _transforms[kept] = _transforms[i];
                _slotOfHandle[_slots[kept].Handle] = kept;
            }

            kept++;
        }

        Array.Clear(_slots, kept, _count - kept);
        Array.Clear(_changes, kept, _count - kept);
        Array.Clear(_owners, kept, _count - kept);
        Array.Clear(_transforms, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    private int NewHandle()
    {
        if (_freeCount > 0)
        {
            return _freeHandles[--_freeCount];
        }

        if (_handleCount == _slotOfHandle.Length)
        {
            GrowHandles(_handleCount * 2);
        }

        return _handleCount++;
    }

    private void GrowSlots(int size)
    {
        Array.Resize(ref _slots, size);
        Array.Resize(ref _changes, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _transforms, size);
    }

    private void GrowHandles(int size)
    {
        Array.Resize(ref _slotOfHandle, size);
        Array.Resize(ref _nextOnTransform, size);
        Array.Resize(ref _freeHandles, size);
    }
}
