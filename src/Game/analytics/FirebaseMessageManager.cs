using System.Collections;
using Engine;
using Nuvo.Common;
using Nuvo.Platform;

namespace Nuvo.FirebaseLib.FCM;

/// <summary>
/// Obtains the device's push registration token once per run and hands it to whoever asks,
/// waiting for it when needed. A settings asset ("FCM setting"); its routines run on the
/// persistent host <see cref="DDOL"/>. The token is never written to the log.
/// </summary>
[Serializable]
public class FirebaseMessageManager
{
    public const string AssetName = "FCM setting";

    sealed class Slot { public FirebaseMessageManager? instance; public bool loaded; }

    string userToken = "";
    bool isTokenReady;

    static Slot S => World.Current.Statics.Box<Slot>();

    /// <summary>The loaded asset, which fetches the token. When the asset is missing, a stand-in
    /// that never gets a token, so its waiting callers are never called back.</summary>
    public static FirebaseMessageManager Instance
    {
        get
        {
            var s = S;
            if (!s.loaded) InitializeFCM();
            return s.instance!;
        }
    }

    public static void InitializeFCM()
    {
        var s = S;
        s.loaded = true;
        s.instance = LoadSource.LoadObject<FirebaseMessageManager>(AssetName);
        if (s.instance == null)
        {
            World.Current.Log.Error("Missing FCM setting SO in Resources folder");
            s.instance = new FirebaseMessageManager();
            return;
        }
        DDOL.Instance.StartRoutine(s.instance.GetTokenAsync());
    }

    public void Preload() { }

    public string UserToken => userToken;
    public bool IsTokenReady => isTokenReady;

    IEnumerator GetTokenAsync()
    {
        isTokenReady = false;
        var request = SandboxMessaging.Current.GetTokenAsync();
        yield return Wait.Until(() => request.IsCompleted);
        // A failed request leaves the token absent; waiting callers are never answered.
        if (!request.IsCompletedSuccessfully) { _ = request.Exception; yield break; }
        userToken = request.CompletedResult();
        isTokenReady = true;
    }

    /// <summary>Calls <paramref name="onTokenReady"/> with the token in the first frame in which it
    /// is ready (one frame later when it already is).</summary>
    public void CheckAndGetToken(Action<string>? onTokenReady) => DDOL.Instance.StartRoutine(WaitTokenAsync(onTokenReady));

    IEnumerator WaitTokenAsync(Action<string>? onTokenReady)
    {
        yield return Wait.Until(() => isTokenReady);
        onTokenReady?.Invoke(userToken);
    }
}
