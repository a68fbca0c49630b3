using System.Security.Cryptography;
using Haulbay.Engine.Net;
using Sollum;

namespace Controller;

public partial class Server
{
    /// <summary>Name of the setting (environment variable) holding the text mixed into the gift request hash.</summary>
    public const string GiftKeyVariable = "HAULBAY_GIFT_KEY";

    /// <summary>The gift key when the setting is not given; the account service has the same default.</summary>
    public const string DefaultGiftKey = "HLB";

    /// <summary>The alphabet of the gift request code.</summary>
    public const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static string? giftKey;

    public static event onGiftSuccess? OnGiftSuccess;
    public static event onGiftError? OnGiftError;

    /// <summary>
    /// The text mixed into the gift request hash: <see cref="GiftKeyVariable"/> from the environment,
    /// else <see cref="DefaultGiftKey"/>. Settable for a service with another key. Never logged.
    /// </summary>
    public static string GiftKey
    {
        get => giftKey ??= FromEnvironment();
        set => giftKey = string.IsNullOrEmpty(value) ? FromEnvironment() : value;
    }

    private static string FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(GiftKeyVariable);
        return string.IsNullOrEmpty(value) ? DefaultGiftKey : value;
    }

    /// <summary>
    /// Starts one gift redemption for <paramref name="uuid"/>. The answer is checked against this
    /// request's code, the gifts are credited to the profile file and the claim time stored, then
    /// <see cref="OnGiftSuccess"/> is raised; any failure before the gifts are credited raises
    /// <see cref="OnGiftError"/> once, with nothing credited.
    /// </summary>
    public void RedeemGift(string uuid)
    {
        LoadingOverlay.ShowNetLoading("Please wait...", true, 10);
        string code = genCode();
        var body = new RedeemBody { UUID = uuid, Code = code, HashReq = Crypt.MD5(uuid + GiftKey + code) };
        Clog.Log("gift: POST " + Config.Uri.Gift + " for player " + Redact(uuid));
        var state = new GiftState();
        Http.Post<RedeemBody, RedeemResponse>(Config.Uri.Gift, body,
            response =>
            {
                LoadingOverlay.HideNetLoading();
                if (response.Result == 1)
                {
                    ProcessRedeem(uuid, code, response, state);
                }
                else
                {
                    Clog.Log("gift: the service gave no gift (result " + response.Result + ")");
                    state.Reported = true;
                    OnGiftError?.Invoke();
                }
            },
            error =>
            {
                LoadingOverlay.HideNetLoading();
                if (state.Credited || state.Reported)
                {
                    // The gift is in the profile already (or the error was reported): a failure
                    // now comes from a listener and must not tell the player it did not work.
                    Clog.LogError("gift: handling the result failed: " + error.Message);
                    return;
                }
                Clog.LogError("gift failed: " + error.Message);
                state.Reported = true;
                OnGiftError?.Invoke();
            });
    }

    private sealed class GiftState
    {
        public bool Credited;
        public bool Reported;
    }

    /// <summary>Eight characters drawn independently and uniformly from <see cref="CodeAlphabet"/>.</summary>
    private static string genCode() => RandomNumberGenerator.GetString(CodeAlphabet, 8);

    /// <summary>The code generator, for tests of its alphabet and spread.</summary>
    internal static string NewCode() => genCode();

    private static void ProcessRedeem(string uuid, string code, RedeemResponse response, GiftState state)
    {
        string gifts = response.Gifts ?? throw new InvalidDataException("the answer carries no gifts");
        if (!Crypt.SameText(Crypt.MD5(gifts + code + uuid), response.Validation))
        {
            Clog.Log("gift: the answer's validation does not match this request");
            state.Reported = true;
            OnGiftError?.Invoke();
            return;
        }
        // A Base64 or JSON error here ends in the failure path: nothing credited yet.
        var wrapper = HttpJson.FromJson<GiftItemWrapper>(Crypt.Base64Decode(gifts));
        if (wrapper?.Props is null || wrapper.Props.Contains(null!))
            throw new InvalidDataException("the gifts are not a gift list");

        var finance = new Finance(new Account(Config.File.User, Config.File.Inventory));
        var user = finance.ProcessRedeem(wrapper);
        if (user is null && wrapper.Props.Exists(g => g.Type is 1 or 2 && (float)g.Value + 0.33f > 0f))
            throw new IOException("the profile could not be loaded; nothing credited");
        state.Credited = true;
        if (user is not null)
            Pool.User = user;
        Pref.LastClaimGift = Gen.GetTime();
        RaiseGiftSuccess(response.Result, wrapper.Props);
    }

    /// <summary>
    /// Tells every listener in turn: the gift is credited, so one failing listener (logged) must
    /// not keep the others (the money label, the popup) from hearing of it.
    /// </summary>
    private static void RaiseGiftSuccess(int status, List<GiftItem> gifts)
    {
        if (OnGiftSuccess is not { } listeners)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((onGiftSuccess)listener)(status, gifts);
            }
            catch (Exception e)
            {
                Clog.LogError("gift: a listener failed: " + e.Message);
            }
        }
    }
}
