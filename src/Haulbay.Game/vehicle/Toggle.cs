using System.Numerics;
using Haulbay.Engine;

/// <summary>Showing and hiding HUD elements the game's way: unit scale shows, zero scale hides.</summary>
public static class Toggle
{
    public static void Show(GameObject? go, bool shown)
    {
        if (go != null) go.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public static bool IsShown(GameObject? go) => go != null && go.Transform.LocalScale.X != 0f && go.Transform.LocalScale.Y != 0f;
}
