namespace Inkline.Engine;

/// <summary>What a mesh or line is filled with: a colour, and optionally a texture tinted by it.</summary>
public sealed class Material
{
    public string name { get; set; }
    public Color color { get; set; }
    public Texture2D? mainTexture { get; set; }

    public Material(string name, Color color, Texture2D? mainTexture = null)
    {
        this.name = name;
        this.color = color;
        this.mainTexture = mainTexture;
    }
}
