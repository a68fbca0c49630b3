using Haulbay.Engine;

/// <summary>Gives the reflection probe on its object its baked surroundings when created.</summary>
public class UrbProbe : Component
{
    public Texture2D? probe;
    public ReflectionProbe? me;

    protected override void Awake()
    {
        me = GetComponent<ReflectionProbe>();
        if (me != null) me.BakedTexture = probe;
    }
}
