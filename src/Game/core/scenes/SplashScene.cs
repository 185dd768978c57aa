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
        var loading = UIBuilder.CreateRect(canvas.Transform, "Loading", new Vector2(0.5f, 0.18f), new Vector2(900, 80), Vector2.Zero);
        UIBuilder.CreateText(loading.Transform, "Text", LocaleStringSettings.I.Get(LocaleStringKey.LoadingMessage), 44f, UiStyle.Brown);

        new GameObject("Splash").AddComponent<SplashController>();
    }
}
