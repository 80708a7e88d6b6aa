namespace Arcshot.Engine.Rendering;

/// <summary>
/// Something the desktop draws. A renderer is drawn while it is enabled on an object active in the
/// hierarchy: it is then listed in its engine's <see cref="RenderRegistry"/>.
/// <para>
/// Materials are shared, like assets: a template and its clones hold the same ones. Reading
/// <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copy first, so a
/// change of colour touches no other renderer and no asset. A clone shares its source's copy until it
/// reads its own.
/// </para>
/// </summary>
public abstract class Renderer : Behaviour
{
    Material?[] sharedMaterials = [];
    bool castShadows = true;
    bool receiveShadows = true;
    int sortingOrder;

    // The copies this renderer made for itself, slot by slot. A slot counts as its own while the
    // shared slot still holds that very copy; a clone starts with none.
    [NonSerialized] Material?[]? ownCopies;
    [NonSerialized] RenderRegistry? registry;

    public bool CastShadows { get => castShadows; set => castShadows = value; }
    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    /// <summary>Higher draws later (on top) among renderers drawn in order: sprites and see-through surfaces.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The number of material slots: one per sub-mesh of the mesh drawn.</summary>
    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The shared material of a slot, for the desktop (no copy, no allocation).</summary>
    public Material? GetSharedMaterial(int index) => sharedMaterials[index];

    /// <summary>The first slot's material, shared with whoever else holds it. Setting it fills the first slot.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>A copy of the slots; setting copies the given array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set => sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>
    /// This renderer's own copy of the first slot's material, made on first read; edit it freely.
    /// Setting it puts the given material in the first slot as is (a later read copies it).
    /// </summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? OwnCopy(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot's material, made on first read.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[sharedMaterials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnCopy(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Whether the renderer is listed for drawing (enabled and active in the hierarchy).</summary>
    public bool IsRegistered => registry is not null;

    /// <summary>The world-space box around what is drawn; empty when there is nothing to draw.</summary>
    public virtual Bounds Bounds => default;

    Material? OwnCopy(int slot)
    {
        var shared = sharedMaterials[slot];
        if (shared is null) return null;
        if (ownCopies is not null && slot < ownCopies.Length && ReferenceEquals(ownCopies[slot], shared)) return shared;
        var copy = shared.Copy(shared.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? shared.Name : shared.Name + " (Instance)");
        if (ownCopies is null || ownCopies.Length < sharedMaterials.Length) Array.Resize(ref ownCopies, sharedMaterials.Length);
        ownCopies[slot] = copy;
        sharedMaterials[slot] = copy;
        return copy;
    }

    /// <summary>Lists the renderer for drawing. Subclasses that override this call the base.</summary>
    protected internal override void OnEnable()
    {
        registry = RenderRegistry.For(Engine.Current);
        registry.Add(this);
    }

    /// <summary>Takes the renderer off the list. Subclasses that override this call the base.</summary>
    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}
