using Hookline.Engine.Geometry;

namespace Hookline.Engine.Rendering;

/// <summary>
/// Draws its <see cref="Mesh"/>, sub-mesh i with material slot i. Asking for
/// <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies the first time,
/// so colouring one object never changes another; <see cref="MaterialAssets"/> are the assets.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _shared = [];
    [NonSerialized] private bool _instanced;

    /// <summary>The mesh drawn (shared: meshes are assets); nothing is drawn without one.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material assets, slot by slot, as content sets them; shared with every renderer that uses them.</summary>
    public Material[] MaterialAssets
    {
        get => _shared;
        set
        {
            _shared = value ?? [];
            _instanced = false;
        }
    }

    /// <summary>The first material asset (slot 0); setting it keeps the other slots.</summary>
    public Material? MaterialAsset
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (value is null)
            {
                _shared = [];
            }
            else if (_shared.Length == 0)
            {
                _shared = [value];
            }
            else
            {
                _shared = (Material[])_shared.Clone();
                _shared[0] = value;
            }
            _instanced = false;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            EnsureInstanced();
            if (_shared.Length == 0)
            {
                _shared = [new Material(Name)];
            }
            return _shared[0];
        }
        set => MaterialAsset = value;
    }

    /// <summary>This renderer's own materials (copied on first use).</summary>
    public Material[] Materials
    {
        get
        {
            EnsureInstanced();
            return _shared;
        }
        set => MaterialAssets = value;
    }

    private void EnsureInstanced()
    {
        if (_instanced)
        {
            return;
        }
        _instanced = true;
        var own = new Material[_shared.Length];
        for (var i = 0; i < own.Length; i++)
        {
            own[i] = new Material(_shared[i]);
        }
        _shared = own;
    }
}
