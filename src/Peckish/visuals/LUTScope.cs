using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Vornel.LUT;

/// <summary>
/// Gives every mesh renderer on this object and below it a <see cref="LUTRenderer"/> showing one colour table,
/// so a whole place (its ground and props) takes its table from one line of the scene.
/// </summary>
/// <remarks>
/// Runs in the creation step, before the scene's static parts are merged, so merged parts share the table.
/// Renderers that already carry a <see cref="LUTRenderer"/> keep their own.
/// </remarks>
public sealed class LUTScope : Component
{
    /// <summary>The table every renderer below shows.</summary>
    [Designer]
    public LUTAsset? asset;

    /// <summary>The shader texture property the table is bound to.</summary>
    [Designer]
    public string property = MaterialPropertyBlock.LOOKUP_TEXTURE_NAME;

    private readonly List<MeshRenderer> _renderers = [];

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (asset == null)
        {
            Log.Error("LUT: " + Name + " (LUTScope) names no colour table; its renderers keep their own colours.");
            return;
        }

        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (MeshRenderer renderer in _renderers)
        {
            if (renderer.GetComponent<LUTRenderer>() == null)
            {
                renderer.SceneObject.AddComponent<LUTRenderer>().Bind(renderer, property, asset);
            }
        }

        _renderers.Clear();
    }
}
