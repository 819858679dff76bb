using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.UI;

/// <summary>Makes UI elements in code, for overlays that any screen can show and that therefore belong to no scene file.</summary>
public static class UiBuilder
{
    /// <summary>An element of the given size at a point of its parent; with art, an image of it stretched over the rect.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float width, float height, string? art)
    {
        var element = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0f) };
        element.AddComponent(new RectTransform { Size = new Vector2(width, height) });
        // An image is drawn at its rect's size, so its sprite's pixel size only gives the drawing's shape.
        if (art != null) element.AddComponent(new Image { Sprite = new Sprite(art, width, height) });
        element.SetParent(parent);
        return element;
    }

    /// <summary>Makes the element a control that calls the named public method of the behaviour, with an optional argument.</summary>
    public static Button Bind(SceneObject element, Behaviour target, string method, object? argument = null)
    {
        var info = target.GetType().GetMethod(method) ?? throw new ArgumentException($"{target.GetType().Name} has no method {method}", nameof(method));
        var button = new Button();
        button.OnClick.Add(new MethodBinding(target, info, argument));
        element.AddComponent(button);
        return button;
    }

    /// <summary>Writes over an element the wording's text of a key, in whichever language is chosen.</summary>
    public static Text Words(SceneObject element, string key, float fontSize, bool bold = true)
    {
        var text = new Text { Key = key, FontSize = fontSize, Bold = bold };
        element.AddComponent(text);
        return text;
    }

    /// <summary>Writes text over an element.</summary>
    public static Text Label(SceneObject element, string content, float fontSize, bool bold = true)
    {
        var text = new Text { Content = content, FontSize = fontSize, Bold = bold };
        element.AddComponent(text);
        return text;
    }
}
