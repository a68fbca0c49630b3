/*
 * Checks what the player sees of toasts and of the user id label, by stepping a headless host and
 * reading its draw list. The toast tests build the global overlay layout first and then show
 * messages; the label test loads a small scene of its own. The static overlay and user are cleared
 * before the host goes.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;
using Sollum;
using Sollum.Component;
using Sollum.MyHelper;

namespace Haulbay.Game.Tests.Services;

public class ToastAndUidTests : IDisposable
{
    private readonly TestHost t;

    public ToastAndUidTests()
    {
        t = TestHost.Start();
        // The position checks depend on this size: the centre is at 1280 / 2 = 640, and the lower
        // quarter starts at 720 * 0.75 = 540.
        t.Input.ScreenSize = new Vector2(1280, 720);
    }

    public void Dispose()
    {
        LoadingOverlay.Current = null;
        Pool.User = null;
        t.Dispose();
    }

    /// <summary>
    /// Finds the first text drawn in the latest frame that matches exactly, or null when it is not
    /// on screen.
    /// </summary>
    private static UiDrawCommand? TextCommand(string text)
    {
        foreach (var c in UiServices.DrawList.Commands)
            if (c.Kind == UiDrawKind.Text && c.Text == text) return c;
        return null;
    }

    [Fact]
    public void Toast_ShowsNewestMessageAtBottomCentre_FadesAndGoes_EvenWhenPaused()
    {
        GlobalLoadingLayout.Build();
        t.StepFrame();
        var overlay = GameObject.FindObjectOfType<ToastOverlay>()!;
        // Game time stands still from here, so the toast has to fade on time that is not scaled.
        Time.TimeScale = 0f;
        AndroidTools.ShowAndroidToast("Tidak cukup uang.");
        t.StepSeconds(0.1f);
        var early = overlay.group.Alpha;
        t.StepSeconds(0.5f);
        // At 0.1 s the toast is still fading in; at 0.6 s it is fully opaque.
        Assert.True(early < 1f && overlay.group.Alpha == 1f);
        var cmd = TextCommand("Tidak cukup uang.");
        Assert.NotNull(cmd);
        Assert.Equal(640f, cmd.Value.Position.X + cmd.Value.Size.X / 2, 1);
        Assert.True(cmd.Value.Position.Y > 720 * 0.75f);

        // This toast lasts 2 s. The steps below reach 0.5 s (shown), 1.9 s (fading out) and 2.2 s
        // (gone).
        Toast.Show("Gift sudah diambil", 2f);
        t.StepSeconds(0.5f);
        Assert.Null(TextCommand("Tidak cukup uang."));
        Assert.NotNull(TextCommand("Gift sudah diambil"));
        t.StepSeconds(1.4f);
        Assert.True(overlay.group.Alpha < 1f);
        t.StepSeconds(0.3f);
        Assert.Null(overlay.Current);
        Assert.Null(TextCommand("Gift sudah diambil"));
    }

    [Fact]
    public void Toast_DoesNotSwallowTaps()
    {
        GlobalLoadingLayout.Build();
        var screen = UiFactory.Canvas("hud");
        int presses = 0;
        var b = UiFactory.Button(screen.Transform, "Under", () => presses++);
        // Puts the button at the bottom centre, where the toast is drawn, so the tap lands beneath
        // it.
        b.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300, 80), new Vector2(0, 40), new Vector2(0.5f, 0f));
        t.StepFrame();
        Toast.Show("Halo");
        t.StepSeconds(0.5f);
        t.Input.MousePosition = b.RectTransform.WindowRect.Center;
        // Press and release fall in separate frames, so the input sees both changes.
        t.Input.SetMouseButton(MouseButton.Left, true);
        t.StepFrame();
        t.Input.SetMouseButton(MouseButton.Left, false);
        t.StepFrame();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void UidText_AtSceneStart_ShowsLastTwelveCharactersAndVersion()
    {
        // The last twelve characters are the group after the final hyphen, 426614174000. The user
        // is set before the scene loads because the label takes its text at the start.
        Pool.User = new User { UUID = "123e4567-e89b-12d3-a456-426614174000" };
        const string scene = "TestUidScene";
        SceneManager.Register(scene, s =>
        {
            var canvas = UiFactory.Canvas("ui");
            var label = UiFactory.Label(canvas.Transform, "", UiStyle.FontSmall);
            label.GameObject.AddComponent<UidText>();
        });
        t.LoadScene(scene);
        t.StepFrame();
        var uid = GameObject.FindObjectOfType<UidText>()!;
        Assert.Equal("UID: 426614174000 (V0.2-b1)", uid.txtUID.Value);
    }
}
