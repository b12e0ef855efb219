using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>The inline pictures a text can show with sprite tags, by index or by name.</summary>
public sealed class SpriteSet
{
    private readonly List<Sprite> sprites = new();
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public SpriteSet() { }

    public SpriteSet(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites) Add(s);
    }

    public int Count => sprites.Count;

    public void Add(Sprite sprite)
    {
        sprites.Add(sprite);
        byName.TryAdd(sprite.Name, sprite);
    }

    public Sprite? Get(int index) => index >= 0 && index < sprites.Count ? sprites[index] : null;

    public Sprite? Get(string name) => byName.GetValueOrDefault(name);
}
