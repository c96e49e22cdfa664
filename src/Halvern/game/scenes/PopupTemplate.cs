using Engine.Rendering;
using Engine.Scenes;

namespace Halvern.Scenes;

/// <summary>A popup that rises over a city (an income text or an emoji): a root with one image child, the one that fades.</summary>
public static class PopupTemplate
{
    public static SceneTemplate Create(string name, Sprite? sprite, int sortingOrder) => new(name, parent =>
    {
        var root = new SceneObject(name, parent);
        var image = new SceneObject("Image", root.Transform).AddComponent<SpriteRenderer>();
        image.Sprite = sprite;
        image.SortingOrder = sortingOrder;
        return root;
    });
}
