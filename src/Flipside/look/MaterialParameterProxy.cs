using Flipside.Engine;

namespace Flipside.Look;

/// <summary>Carries a colour that an animation sets every frame into a colour parameter of a material, writing only on change.</summary>
public sealed class MaterialParameterProxy : Component
{
    /// <summary>Name of the material's colour parameter.</summary>
    public string propertyName = string.Empty;

    /// <summary>The value wanted.</summary>
    public Color propertyValue;

    /// <summary>The material written.</summary>
    public Material? material;

    /// <summary>The value last written, or read at creation.</summary>
    public Color lastValue;

    private bool primed;

    /// <inheritdoc />
    protected override void Awake() => Prime();

    /// <inheritdoc />
    protected override void Update()
    {
        // A material set after creation is read once before the first comparison, so an unchanged value is never written.
        if (!primed && !Prime())
        {
            return;
        }

        if (propertyValue == lastValue)
        {
            return;
        }

        material!.SetColor(propertyName, propertyValue);
        lastValue = propertyValue;
    }

    private bool Prime()
    {
        if (material is null)
        {
            return false;
        }

        lastValue = material.GetColor(propertyName);
        primed = true;
        return true;
    }
}
