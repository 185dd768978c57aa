using System.Numerics;
using Engine;

/// <summary>The first scene: the title on a warm background while the home scene loads behind it.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#FFD35A");
        camera.GameObject.AddComponent<AudioListener>();

        var canvas = UIBuilder.CreateCanvas("Splash Canvas");
        UiStyle.Title(canvas.Transform, new Vector2(0.5f, 0.55f), Vector2.Zero, 1.1f);

        new GameObject("Splash").AddComponent<SplashController>();
    }
}
