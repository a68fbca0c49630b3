/*
 * Checks two side effects of gameplay: the profile posted to the account service after a delivery,
 * and the traffic lights being switched on when the scene is entered at night. The first test
 * plays a delivery against a local fake HTTP server, the second swaps a static hook for a
 * recorder. Both change static state shared with other tests, so each restores it in a finally
 * block.
 */
using System.Text.Json;
using Haulbay.Game.Tests.Net;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>What a delivery tells the account service, and what the gameplay does at night.</summary>
public class DeliverySyncTests
{
    [Fact]
    public void DoBongkar_Delivered_PostsTheSavedProfileWithoutWaiting()
    {
        using var server = new FakeHttpServer(FakeReply.Json("{\"Result\":1}"));
        try
        {
            Config.Uri.SetBaseAddress(server.BaseUrl);
            using var rig = new GameplayRig(before: () => { Pool.HasJobToDo = true; Pool.JobToDo = 2; });
            rig.Enter();
            rig.PastLoading();
            var job = DataCache.AllJob[2];
            rig.Teleport(job.OriginPosition, job.OriginRotation);
            // Gives the start circle time to register the truck before the load button is pressed.
            rig.Host.StepSeconds(0.5f);
            rig.Gm.btnMuat!.OnClick.Invoke();
            rig.Teleport(job.DestPosition, job.DestRotation);
            rig.Host.StepSeconds(0.5f);
            rig.Gm.btnBongkar!.OnClick.Invoke();
            // The result is on screen at once; the post goes out behind it.
            Assert.True(rig.Gm.canvasJobDone!.Window!.ActiveSelf);

            Assert.True(NetPump.Until(rig.Host, () => server.Requests.Any(r => r.Path.EndsWith("/account/simple_sync", StringComparison.Ordinal))));
            // Single also fails if the profile has been posted twice by now.
            var post = server.Requests.Single(r => r.Path.EndsWith("/account/simple_sync", StringComparison.Ordinal));
            using var body = JsonDocument.Parse(post.Body);
            var user = body.RootElement.GetProperty("User");
            Assert.Equal(Pool.User!.Money, user.GetProperty("Money").GetSingle());
            // A count of 1 shows that the posted profile already includes this delivery.
            Assert.Equal(1, user.GetProperty("JobTaken").GetInt32());
            Assert.Equal(Config.App.VersionCode, body.RootElement.GetProperty("Version").GetInt32());
        }
        finally
        {
            Config.Uri.SetBaseAddress(null);
        }
    }

    [Theory]
    // At night the traffic's lights go on with the city.
    [InlineData(true)]
    // By day nothing is switched.
    [InlineData(false)]
    public void InitPlayer_Night_SwitchesTrafficLightsOn(bool night)
    {
        var switched = new List<bool>();
        var saved = UrbTraffic.SwitchLights;
        try
        {
            // Records each argument, so a call with false by day would fail as well.
            UrbTraffic.SwitchLights = switched.Add;
            using var rig = new GameplayRig(before: () => UrbCity.isNight = night);
            rig.Enter();
            Assert.Equal(night ? [true] : [], switched);
        }
        finally
        {
            // The rig is declared inside the try, so it is disposed before the hook is put back.
            UrbTraffic.SwitchLights = saved;
            UrbCity.isNight = false;
        }
    }
}
