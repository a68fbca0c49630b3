using Haulbay.Engine;
using Haulbay.Engine.Hosting;

namespace Haulbay.Ads.House;

/// <summary>
/// Keeps the house network's clock: pending answers to requests and the countdown of the open
/// advert, in unscaled time. While an advert is open, Escape and Enter work its close button.
/// </summary>
internal sealed class HouseAdSystem : IEngineSystem
{
    private readonly List<Pending> pending = [];
    private readonly List<Pending> due = [];
    private HouseAdNetwork? watched;

    private sealed record Pending(float At, Func<bool> StillWanted, Action Action);

    private float now;

    public void Schedule(float seconds, Func<bool> stillWanted, Action action) =>
        pending.Add(new Pending(now + MathF.Max(0f, seconds), stillWanted, action));

    public void Watch(HouseAdNetwork network) => watched = network;

    public void Update()
    {
        now += Time.UnscaledDeltaTime;
        if (pending.Count > 0)
        {
            due.Clear();
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                if (pending[i].At <= now)
                {
                    due.Add(pending[i]);
                    pending.RemoveAt(i);
                }
            }
            for (int i = due.Count - 1; i >= 0; i--)
            {
                if (due[i].StillWanted()) due[i].Action();
            }
            due.Clear();
        }

        if (watched?.Showing is { IsClosed: false } session)
        {
            session.Tick(Time.UnscaledDeltaTime);
            // Escape is the back key: it closes an interstitial once allowed and skips a rewarded
            // advert (no reward). Enter takes the active button: close, or collect the reward.
            bool finished = session.Kind == HouseAdKind.Interstitial || session.RewardGranted;
            if (Input.GetKeyUp(Key.Escape) || (finished && Input.GetKeyUp(Key.Enter)))
                session.Close();
        }
    }

    public void Shutdown()
    {
        pending.Clear();
        watched?.Forget();
        watched = null;
    }
}
