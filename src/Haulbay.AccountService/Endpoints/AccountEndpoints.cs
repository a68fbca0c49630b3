using Haulbay.AccountService.Rules;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Endpoints;

/// <summary>
/// The four endpoints the game posts to. Store work is not tied to the request's abort token:
/// once a valid profile has arrived it is stored even if the game stops listening (simple sync
/// never waits for the answer).
/// </summary>
internal static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServiceState state)
    {
        var api = app.MapGroup(AccountServiceHost.ApiPrefix + "/account");
        api.MapPost("/login", ctx => Guard(ctx, state, LoginAsync));
        api.MapPost("/sync", ctx => Guard(ctx, state, SyncAsync));
        api.MapPost("/simple_sync", ctx => Guard(ctx, state, SimpleSyncAsync));
        api.MapPost("/redeem_gift", ctx => Guard(ctx, state, RedeemGiftAsync));
        if (state.Options.EnableBenchEndpoint)
            app.MapPost("/_bench/empty", ctx => Guard(ctx, state, EmptyAsync));
    }

    private static async Task LoginAsync(HttpContext ctx, ServiceState state)
    {
        var body = await JsonBody.ReadAsync(ctx, ServiceJsonContext.Default.LoginBody, state.Options.MaxBodyBytes).ConfigureAwait(false);
        if (body is null || await ReadProfileAsync(ctx, body.User) is not { } sent)
            return;
        var outcome = await state.Store.UpdateProfileAsync(sent.UUID,
            stored => DeviceKeys.Guard(stored, body.DeviceKey, mayIssue: true, s => AccountRules.Login(s, sent)), CancellationToken.None).ConfigureAwait(false);
        if (await RefusedAsync(ctx, state, outcome.Refused, "login").ConfigureAwait(false))
            return;
        var (exists, profile) = outcome.Result;
        state.Log.LogDebug("login {Player}: {Outcome}", ServiceState.LogTag(sent.UUID), exists ? "known, merged" : "new, stored");
        var answer = new LoginResponse { Result = exists ? 1 : -1, User = ToServer(profile), DeviceKey = outcome.NewKey };
        await JsonBody.WriteAsync(ctx, StatusCodes.Status200OK, answer, ServiceJsonContext.Default.LoginResponse).ConfigureAwait(false);
    }

    private static async Task SyncAsync(HttpContext ctx, ServiceState state)
    {
        var body = await JsonBody.ReadAsync(ctx, ServiceJsonContext.Default.SyncBody, state.Options.MaxBodyBytes).ConfigureAwait(false);
        if (body is null || await ReadProfileAsync(ctx, body.User) is not { } sent)
            return;
        var outcome = await state.Store.UpdateProfileAsync(sent.UUID,
            stored => DeviceKeys.Guard(stored, body.DeviceKey, mayIssue: true, s => AccountRules.Sync(s, sent)), CancellationToken.None).ConfigureAwait(false);
        if (await RefusedAsync(ctx, state, outcome.Refused, "sync").ConfigureAwait(false))
            return;
        var (pull, profile) = outcome.Result;
        state.Log.LogDebug("sync {Player}: {Outcome}", ServiceState.LogTag(sent.UUID), pull ? "merged copy differs, pulled" : "stored");
        var answer = new SyncResponse { Result = 1, User = ToServer(profile), Pull = pull, DeviceKey = outcome.NewKey };
        await JsonBody.WriteAsync(ctx, StatusCodes.Status200OK, answer, ServiceJsonContext.Default.SyncResponse).ConfigureAwait(false);
    }

    private static async Task SimpleSyncAsync(HttpContext ctx, ServiceState state)
    {
        var body = await JsonBody.ReadAsync(ctx, ServiceJsonContext.Default.SyncBody, state.Options.MaxBodyBytes).ConfigureAwait(false);
        if (body is null || await ReadProfileAsync(ctx, body.User) is not { } sent)
            return;
        // No key is given here: the game never reads this answer, so a key in it would be lost
        // and lock the player out of their own profile.
        var outcome = await state.Store.UpdateProfileAsync(sent.UUID,
            stored => DeviceKeys.Guard(stored, body.DeviceKey, mayIssue: false, s => AccountRules.SimpleSync(s, sent)), CancellationToken.None).ConfigureAwait(false);
        if (await RefusedAsync(ctx, state, outcome.Refused, "simple sync").ConfigureAwait(false))
            return;
        var (kept, profile) = outcome.Result;
        state.Log.LogDebug("simple sync {Player}: {Outcome}", ServiceState.LogTag(sent.UUID), kept ? "merged with the stored copy" : "stored");
        // Always a success: the game posts this after a delivery and never looks at the answer.
        // `Pull` tells whether the stored copy had something the sent one lacked.
        var answer = new SyncResponse { Result = 1, User = ToServer(profile), Pull = kept };
        await JsonBody.WriteAsync(ctx, StatusCodes.Status200OK, answer, ServiceJsonContext.Default.SyncResponse).ConfigureAwait(false);
    }

    /// <summary>Writes the 403 for a write without the profile's device key; true when it did. Counted, never logged one by one, and the key never.</summary>
    private static async Task<bool> RefusedAsync(HttpContext ctx, ServiceState state, bool refused, string kind)
    {
        if (!refused)
            return false;
        state.CountRefusal(kind + " without the profile's device key", ctx.Connection.RemoteIpAddress);
        await JsonBody.WriteErrorAsync(ctx, StatusCodes.Status403Forbidden, "this profile is written only by the device that holds its key").ConfigureAwait(false);
        return true;
    }

    private static async Task RedeemGiftAsync(HttpContext ctx, ServiceState state)
    {
        var body = await JsonBody.ReadAsync(ctx, ServiceJsonContext.Default.RedeemBody, state.Options.MaxBodyBytes).ConfigureAwait(false);
        if (body is null)
            return;
        if (RequestValidator.CheckRedeem(body) is { } error)
        {
            await JsonBody.WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, error).ConfigureAwait(false);
            return;
        }
        string uuid = body.UUID!, code = body.Code!;
        string player = ServiceState.LogTag(uuid);
        if (!GiftProtocol.IsValidRequest(uuid, state.Options.GiftKey, code, body.HashReq!))
        {
            // Counted, not logged one by one: a flood of forged requests must not fill the disk.
            state.CountRefusal("gift request hash does not match", ctx.Connection.RemoteIpAddress);
            var refusal = new RedeemResponse { Result = -1, Message = "request refused" };
            await JsonBody.WriteAsync(ctx, StatusCodes.Status403Forbidden, refusal, ServiceJsonContext.Default.RedeemResponse).ConfigureAwait(false);
            return;
        }

        var now = state.Options.TimeProvider.GetUtcNow();
        var claim = await state.Store.TryClaimGiftAsync(uuid, now, state.Options.GiftInterval, CancellationToken.None).ConfigureAwait(false);
        if (!claim.Claimed)
        {
            var wait = claim.LastClaim + state.Options.GiftInterval - now;
            long seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
            state.Log.LogDebug("gift {Player}: too early, {Seconds} s to wait", player, seconds);
            var early = new RedeemResponse { Result = 0, Message = $"the next gift can be claimed in {seconds} s" };
            await JsonBody.WriteAsync(ctx, StatusCodes.Status200OK, early, ServiceJsonContext.Default.RedeemResponse).ConfigureAwait(false);
            return;
        }

        state.Log.LogDebug("gift {Player}: claimed", player);
        var gifts = state.GiftsText;
        var answer = new RedeemResponse
        {
            Result = 1,
            Message = "OK",
            Validation = GiftProtocol.Validation(gifts, code, uuid),
            Gifts = gifts,
        };
        await JsonBody.WriteAsync(ctx, StatusCodes.Status200OK, answer, ServiceJsonContext.Default.RedeemResponse).ConfigureAwait(false);
    }

    private static async Task EmptyAsync(HttpContext ctx, ServiceState state)
    {
        var body = await JsonBody.ReadAsync(ctx, ServiceJsonContext.Default.SyncBody, state.Options.MaxBodyBytes).ConfigureAwait(false);
        if (body is null)
            return;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = 2;
        await ctx.Response.Body.WriteAsync("{}"u8.ToArray(), ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The validated profile of a request, or none after a 400 answer has been written.</summary>
    private static async Task<ProfileRecord?> ReadProfileAsync(HttpContext ctx, UserBody? user)
    {
        if (RequestValidator.TryReadProfile(user, out var profile) is { } error)
        {
            await JsonBody.WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, error).ConfigureAwait(false);
            return null;
        }
        return profile;
    }

    private static UserServer ToServer(ProfileRecord p) => new()
    {
        UUID = p.UUID,
        Username = p.Username,
        Tag = p.Tag,
        Money = p.Money,
        Coin = p.Coin,
        Exp = p.Exp,
        JobTaken = p.JobTaken,
        Rating = p.Rating,
        Inventory = new Inventory { List = [.. p.Inventory] },
        Changes = p.Changes,
    };

    /// <summary>
    /// Runs a handler; a failure (database down, disk full) becomes a 500 with a short text, and
    /// only the failure's message is logged.
    /// </summary>
    private static async Task Guard(HttpContext ctx, ServiceState state, Func<HttpContext, ServiceState, Task> handler)
    {
        try
        {
            await handler(ctx, state).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The game hung up; nothing to answer.
        }
        catch (Exception e)
        {
            state.Log.LogError("{Path} failed: {Message}", ctx.Request.Path.Value, e.Message);
            if (!ctx.Response.HasStarted)
                await JsonBody.WriteErrorAsync(ctx, StatusCodes.Status500InternalServerError, "the service failed").ConfigureAwait(false);
        }
    }
}
