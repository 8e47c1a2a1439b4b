namespace Kestrune.Platform;

/// <summary>
/// A named recipe for an object tree. Cloning runs the recipe again, so every clone has its
/// own children and fresh behaviours. <see cref="Prototype"/> is one built copy, never in a
/// world, for reading a template's fields (its name, its category) without cloning it.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> build;
    private GameObject? prototype;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Prototype => prototype ??= build();

    public GameObject Build() => build();

    public T? GetComponent<T>() where T : class => Prototype.GetComponent<T>();

    public override string ToString() => Name;
}
