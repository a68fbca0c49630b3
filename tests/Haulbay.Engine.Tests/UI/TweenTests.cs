/*
 * Runs tweens on UI panels and plain objects and checks their timing, end values, callbacks and
 * how they stop. A tween is started by an extension call on its target and moves on as the kit
 * steps time, by real time unless SetGameTime ties it to Time.TimeScale. Tests step past the
 * duration before checking an end value, so they do not depend on the exact frame in which a tween
 * finishes.
 */
using System.Numerics;
using Haulbay.Engine.Tweening;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

public class TweenTests
{
    [Fact]
    public void MoveX_WithTimeScaleZero_ReachesEndInRealTimeAndCompletesOnce()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var panel = UiFactory.Panel(canvas.Transform, "side").RectTransform;
        Time.TimeScale = 0f;
        int done = 0;
        panel.DOLocalMoveX(-300f, 0.3f).OnComplete(() => done++);
        t.StepSeconds(0.15f);
        float mid = panel.AnchoredPosition.X;
        // Half the duration has passed, but easing need not put the panel halfway, so the check
        // asks just that it is clearly between the two ends.
        Assert.InRange(mid, -299f, -1f);
        t.StepSeconds(0.3f);
        // Compared without tolerance: a finished tween must land on its end value exactly, not
        // merely close to it.
        Assert.Equal(-300f, panel.AnchoredPosition.X);
        Assert.Equal(1, done);
        Assert.Equal(0, TweenSystem.Get().Count);
        t.StepFrame();
        Assert.Equal(1, done);
    }

    [Fact]
    public void MoveY_InGameTime_IsHeldByTimeScaleZero()
    {
        using var t = UiTestKit.Start();
        var go = new GameObject("thing");
        Time.TimeScale = 0f;
        var tw = go.Transform.DOLocalMoveY(5f, 0.2f).SetGameTime();
        // Five times the duration in real time, yet the tween must neither move nor finish.
        t.StepSeconds(1f);
        Assert.Equal(0f, go.Transform.LocalPosition.Y);
        Assert.True(tw.IsActive);
        Time.TimeScale = 1f;
        // The held second must not count towards the duration: 0.2 seconds of game time are still
        // needed, and 0.25 covers them.
        t.StepSeconds(0.25f);
        Assert.Equal(5f, go.Transform.LocalPosition.Y);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void RotateBy_BackAndForthSwingsCutShort_NeverDrift()
    {
        using var t = UiTestKit.Start();
        var arm = new GameObject("wiper arm");
        var rest = MathUtil.Euler(new Vector3(0, 0, 20));
        arm.Transform.LocalRotation = rest;
        for (int i = 0; i < 6; i++)
        {
            // Each swing is cut off after 0.4 of its 0.5 seconds. Three turns of -55 and three of
            // +55 cancel out only if a new swing counts from where the last one was meant to end.
            // Counting from the pose it had reached would leave a remainder.
            arm.Transform.DOLocalRotateBy(Vector3.UnitY, i % 2 == 0 ? -55f : 55f, 0.5f);
            t.StepSeconds(0.4f); // the next swing starts before this one ends
        }
        t.StepSeconds(1f);
        var q = arm.Transform.LocalRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows an error of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, rest)) > 0.99999f);
    }

    [Fact]
    public void RotateBy_TurnsAboutTheLocalAxisLikeTransformRotate()
    {
        using var t = UiTestKit.Start();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // The tilt about X makes the local Y axis differ from the parent's, so turning about the
        // wrong one would show.
        a.Transform.LocalRotation = b.Transform.LocalRotation = MathUtil.Euler(new Vector3(30, 0, 0));
        a.Transform.DOLocalRotateBy(Vector3.UnitY, 55f, 0.5f).SetEase(Ease.Linear);
        b.Transform.Rotate(Vector3.UnitY, 55f);
        t.StepSeconds(0.6f);
        Assert.True(MathF.Abs(Quaternion.Dot(a.Transform.LocalRotation, b.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Kill_ByTarget_StopsWithoutCallback_OrCompletesWithIt()
    {
        using var t = UiTestKit.Start();
        var go = new GameObject("x");
        int done = 0;
        go.Transform.DOLocalMoveX(10f, 1f).OnComplete(() => done++);
        t.StepSeconds(0.2f);
        // Returns how many tweens it stopped. The object stays at the point it had reached, and
        // the callback does not run.
        Assert.Equal(1, Tweens.Kill(go.Transform));
        float at = go.Transform.LocalPosition.X;
        t.StepSeconds(1f);
        Assert.Equal(at, go.Transform.LocalPosition.X);
        Assert.Equal(0, done);

        go.Transform.DOLocalMoveX(20f, 1f).OnComplete(() => done++);
        // Completing happens inside the call: the position is 20 and the callback has run with no
        // frame stepped in between.
        Tweens.Kill(go.Transform, complete: true);
        Assert.Equal(20f, go.Transform.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void NewMoveOnSameAxis_ReplacesTheRunningOne()
    {
        using var t = UiTestKit.Start();
        var go = new GameObject("panel");
        int first = 0;
        go.Transform.DOLocalMoveX(-300f, 0.3f).OnComplete(() => first++);
        t.StepSeconds(0.1f);
        // Long enough steps follow for either tween to finish. Had the first one survived, it
        // would pull X towards -300 and raise its counter.
        go.Transform.DOLocalMoveX(0f, 0.3f);
        t.StepSeconds(0.5f);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        Assert.Equal(0, first);
    }

    [Fact]
    public void Tween_OfDestroyedTarget_Stops()
    {
        using var t = UiTestKit.Start();
        var go = new GameObject("gone");
        var tw = go.Transform.DOLocalMoveX(10f, 1f);
        // The tween must notice that its target is gone and end by itself, since nobody kills it
        // here.
        GameObject.Destroy(go);
        t.StepFrames(3);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void TweenCallback_ThatMakesTheFirstCanvas_JoinsTheFrameWithoutBreakingIt()
    {
        using var t = UiTestKit.Start();
        var go = new GameObject("slide");
        Canvas? made = null;
        // The callback runs while a frame is being stepped, so the canvas and panel appear in the
        // middle of it, with no canvas there before.
        go.Transform.DOLocalMoveX(1f, 0.05f).OnComplete(() =>
        {
            made = UiFactory.Canvas("late");
            UiFactory.Panel(made.Transform);
        });
        t.StepSeconds(0.2f);
        Assert.NotNull(made);
        // The new panel was laid out and drawn in the frames that followed, and the log check
        // below confirms that no step reported an error.
        Assert.Single(UiTestKit.Commands(UiDrawKind.Rect));
        Assert.DoesNotContain(t.Log, l => l.Level == LogLevel.Error);
    }
}
