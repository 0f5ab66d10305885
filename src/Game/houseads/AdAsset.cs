/*
 * Carries a house ad from its server entry to a showable state and limits what its downloads may
 * use. An AdAsset built from server data owns three downloads; its RequestDownload starts their
 * delays, and with the manager as host each one passes through the DownloadGate before its
 * transfer. A transfer hands its result to the ad through OnComplete, then calls Finished, which
 * frees the gate slot and either closes the download or schedules the next try. The ad becomes
 * Able when the last of the three parts arrives, in whatever order they come. Videos also ask
 * VideoRoom for a byte budget before they start.
 */
using System.Globalization;
using Engine;
using Nuvo.Common;

namespace Nuvo.Ads;

public partial class ZelkAdsManager
{
    /// <summary>
    /// One house ad: its name and link, and its icon, banner and video, each downloaded with
    /// retries. It can be shown once all three are there.
    /// </summary>
    public class AdAsset
    {
        /// <summary>
        /// Runs when the last part arrives, and again if a part is set after that, so a handler
        /// must bear repeated calls. The constructor for cached parts sets able directly and does
        /// not run it.
        /// </summary>
        public Action? OnAble;
        Sprite? icon;
        Sprite? banner;
        string fullPathVideoClip = "";
        /// <summary>
        /// The three downloads are null in an ad made of cached parts, which has nothing to fetch.
        /// </summary>
        readonly DownloadTex? downloadIcon;
        readonly DownloadTex? downloadBanner;
        readonly DownloadVideoClip? downloadVideoClip;
        readonly string nameGame;
        readonly string urlGame;
        bool able;
        /// <summary>
        /// Arrival flags for icon, banner and video, in that order. They record that a setter ran,
        /// not what it was given: SetIcon(null) still sets the first one.
        /// </summary>
        readonly bool[] checks = new bool[3];
        bool isDownloading;

        public Sprite? Icon => icon;
        public Sprite? Banner => banner;
        public string FullPathVideoClip => fullPathVideoClip;
        public string NameGame => nameGame;
        public string UrlGame => urlGame;
        public bool Able => able;
        public bool IsDownloading => isDownloading;
        /// <summary>
        /// VideoRoom takes the video from index 2, so the order must stay icon, banner, video.
        /// </summary>
        internal DownloadAssets?[] Downloads => new DownloadAssets?[] { downloadIcon, downloadBanner, downloadVideoClip };

        /// <summary>A server ad, with its three downloads (not started yet).</summary>
        public AdAsset(AdGetData.AdsInfor data, string videoShortPath, SafeCallBack safeCallBackControl, bool enableLog)
        {
            nameGame = data.title;
            urlGame = data.install_url;
            downloadIcon = new DownloadTex(data.icon, "icon", safeCallBackControl, enableLog, FileLib.IconLimits) { OnComplete = SetIcon };
            downloadBanner = new DownloadTex(data.banner, "banner", safeCallBackControl, enableLog, FileLib.BannerLimits) { OnComplete = SetBanner };
            downloadVideoClip = new DownloadVideoClip(data.video_url, videoShortPath, safeCallBackControl, enableLog) { OnComplete = SetUrlVideoClip };
        }

        /// <summary>A complete ad made of cached parts.</summary>
        public AdAsset(Sprite icon, Sprite banner, string fullPathVideoClip, string nameGame, string urlGame)
        {
            this.icon = icon;
            this.banner = banner;
            this.fullPathVideoClip = fullPathVideoClip;
            this.nameGame = nameGame;
            this.urlGame = urlGame;
            checks[0] = checks[1] = checks[2] = true;
            able = true;
        }

        public void RequestDownload()
        {
            isDownloading = true;
            downloadIcon?.RequestDownload();
            downloadBanner?.RequestDownload();
            downloadVideoClip?.RequestDownload();
        }

        public void SetIcon(Sprite? sprite) { icon = sprite; checks[0] = true; CheckAbleAll(); }
        public void SetBanner(Sprite? sprite) { banner = sprite; checks[1] = true; CheckAbleAll(); }
        public void SetUrlVideoClip(string? urlVideoClip) { fullPathVideoClip = urlVideoClip ?? ""; checks[2] = true; CheckAbleAll(); }

        public void CheckAbleAll()
        {
            if (!checks[0] || !checks[1] || !checks[2]) return;
            // Both flags change before OnAble runs, so its handler already sees Able true and
            // IsDownloading false.
            able = true;
            isDownloading = false;
            OnAble?.Invoke();
        }

        /// <summary>
        /// One asset's download with retries on the back-off table. Offline it waits for the
        /// network. A permanent refusal (an HTTP 4xx other than 408 and 429: the file is not there
        /// or not for us) stops this download for the run instead of asking again forever.
        /// </summary>
        public class DownloadAssets
        {
            public static readonly int[] retryTimes = ZelkAdsManager.retryTimes;
            protected bool isDownloaded;
            protected bool isRequesting;
            protected int retryTurn;
            protected readonly string assetName;
            protected readonly bool enableLog;
            protected readonly SafeCallBack safeCallBackControl;
            bool stopped;
            /// <summary>
            /// Number of the latest request; a delayed callback compares its own copy with it to
            /// know whether it is still current.
            /// </summary>
            int attempt;

            protected DownloadAssets(string assetName, SafeCallBack host, bool enableLog)
            {
                this.assetName = assetName;
                safeCallBackControl = host;
                this.enableLog = enableLog;
            }

            public bool IsDownloaded => isDownloaded;
            public bool IsRequesting => isRequesting;
            /// <summary>Stopped for the run after a permanent refusal.</summary>
            public bool IsStopped => stopped;
            public int RetryTurn => retryTurn;

            void Log(string msg) => AdsManager.Log(ConstValue.ZelkAds, msg, enableLog);

            public void RequestDownload()
            {
                if (isRequesting || stopped || isDownloaded) return;
                // Past the end of the table the last delay repeats: with n entries, a retryTurn of
                // n goes back to n - 1.
                if (retryTurn >= retryTimes.Length) retryTurn = retryTimes.Length - 1;
                int delay = retryTimes[retryTurn];
                // Set before the delay, so a second call during the wait, in the gate's queue or
                // during the transfer returns at the guard above.
                isRequesting = true;
                Log(string.Format(CultureInfo.InvariantCulture, "Will Request after {0}s, retry={1}, name={2}", delay, retryTurn, assetName));
                int mine = ++attempt;
                safeCallBackControl.DelayCallback(delay, () =>
                {
                    // The host may have gone, or a newer request begun, while the delay ran.
                    if (mine != attempt || !safeCallBackControl.IsAlive) return;
                    // A server on this machine needs no network (the one the game ships with).
                    if (InternetManager.IsInternetAvailable || OnThisMachine(Url)) Queue();
                    else
                    {
                        AdsManager.LogWarning(ConstValue.ZelkAds, "Request " + assetName + ": Waiting for internet...");
                        InternetManager.WaitInternet(safeCallBackControl, Queue);
                    }
                });
            }

            /// <summary>
            /// Only a ZelkAdsManager host has a gate; with another host the transfer starts at
            /// once. A slot taken here is given back by Finished, so each started transfer must
            /// reach Finished exactly once.
            /// </summary>
            void Queue()
            {
                if (safeCallBackControl is ZelkAdsManager m) m.downloads.Enter(DoRequestDownload);
                else DoRequestDownload();
            }

            /// <summary>Where the asset comes from.</summary>
            public virtual string Url => "";

            /// <summary>
            /// An empty or relative address does not parse as absolute and counts as remote, so it
            /// waits for the network.
            /// </summary>
            static bool OnThisMachine(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && WebRequest.IsLoopback(uri);

            /// <summary>Starts the transfer; it must end in <see cref="Finished"/>.</summary>
            protected virtual void DoRequestDownload() => Finished(false, 0);

            /// <summary>The transfer has ended: success, or a failure with the HTTP status (0: none).</summary>
            protected void Finished(bool success, int status)
            {
                (safeCallBackControl as ZelkAdsManager)?.downloads.Leave();
                // The slot is already free here, so waiting transfers start before this outcome is
                // handled, and a retry has to enter the gate again. A 404 is permanent and stops
                // the download; 503, 429 or 0 leads to a retry.
                if (success) OnDownloadSuccess();
                else OnDownloadFail(IsPermanent(status));
            }

            /// <summary>A refusal that asking again will not change.</summary>
            public static bool IsPermanent(int status) => status is >= 400 and < 500 and not 408 and not 429;

            protected virtual void OnDownloadSuccess()
            {
                Log("Download success: " + assetName);
                retryTurn = 0;
                isDownloaded = true;
                isRequesting = false;
            }

            protected virtual void OnDownloadFail(bool permanent)
            {
                AdsManager.LogError(ConstValue.ZelkAds, "Download fail: " + assetName);
                // Must be cleared before the retry below, or RequestDownload would return at its
                // guard.
                isRequesting = false;
                if (permanent)
                {
                    stopped = true;
                    AdsManager.LogError(ConstValue.ZelkAds, "Download stopped for this run: " + assetName + " (refused by the server)");
                    return;
                }
                // Moves to the next delay in the table first; RequestDownload caps the index.
                retryTurn++;
                RequestDownload();
            }
        }

        /// <summary>A picture, decoded into a sprite kept in memory.</summary>
        public class DownloadTex : DownloadAssets
        {
            public readonly string url;
            public Action<Sprite?>? OnComplete;
            readonly WebLimits limits;

            public DownloadTex(string url, string assetName, SafeCallBack host, bool enableLog, WebLimits limits) : base(assetName, host, enableLog)
            {
                this.url = url;
                this.limits = limits;
            }

            public override string Url => url;

            protected override void DoRequestDownload()
            {
                int status = 0;
                // Tells a null routine whose callback has already run from one that never started.
                // Without it the first case would call Finished twice and free a slot that belongs
                // to another transfer.
                bool done = false;
                var routine = FileLib.DownloadTexture(safeCallBackControl, url, (ok, sprite) =>
                {
                    done = true;
                    // The sprite reaches the ad before Finished, so OnAble can run while this
                    // download still reports IsRequesting.
                    if (ok) OnComplete?.Invoke(sprite);
                    Finished(ok, status);
                }, null, limits, code => status = code);
                if (routine == null && !done) Finished(false, 0);
            }
        }

        /// <summary>A video, written to a file in the data folder within the cache's budget.</summary>
        public class DownloadVideoClip : DownloadAssets
        {
            public readonly string url;
            public readonly string shortPath;
            public Action<string?>? OnComplete;
            /// <summary>
            /// True only while a transfer may be writing; VideoRoom reserves the full video cap for
            /// each other video in this state.
            /// </summary>
            bool transferring;
            internal bool IsTransferring => transferring;

            public DownloadVideoClip(string url, string shortPath, SafeCallBack host, bool enableLog) : base(assetName: "video clip", host, enableLog)
            {
                this.url = url;
                this.shortPath = shortPath;
            }

            public override string Url => url;

            protected override void DoRequestDownload()
            {
                var limits = FileLib.VideoLimits;
                if (safeCallBackControl is ZelkAdsManager m)
                {
                    long room = m.VideoRoom(shortPath);
                    // Below 64 KiB, or with a negative room, no transfer is started. Status 0 is
                    // not permanent, so the download tries again after the next delay, when space
                    // may have been freed.
                    if (room < 64 * 1024)
                    {
                        AdsManager.LogError(ConstValue.ZelkAds, "No room for " + shortPath + ": the house-ad files are at their limit");
                        Finished(false, 0);
                        return;
                    }
                    limits = limits with { MaxBytes = Math.Min(limits.MaxBytes, room) };
                }
                int status = 0;
                bool done = false;
                // Set before the call because the callback may run before it returns; set
                // afterwards, the flag would then stay true.
                transferring = true;
                var routine = FileLib.DownloadAndSaveVideo(safeCallBackControl, url, shortPath, (ok, path) =>
                {
                    done = true;
                    // Cleared before Finished, whose Leave may start another video at once: that
                    // one's VideoRoom must not reserve space for this finished transfer.
                    transferring = false;
                    if (ok) OnComplete?.Invoke(path);
                    Finished(ok, status);
                }, null, limits, code => status = code);
                if (routine == null && !done) { transferring = false; Finished(false, 0); }
            }
        }
    }

    /// <summary>Bytes a video download may take: what the cache limit leaves beside the files
    /// there now and the other videos under way (each may grow to the video cap).</summary>
    internal long VideoRoom(string shortPath)
    {
        // The video asking is left out, as its own size is what is being worked out. A running
        // video's partial file can count both on the disk and in its reserved cap, which makes the
        // room smaller, never larger.
        long others = 0;
        if (listAdAssets != null)
            foreach (var ad in listAdAssets)
                if (ad?.Downloads[2] is AdAsset.DownloadVideoClip v && v.shortPath != shortPath && v.IsTransferring)
                    others += FileLib.VideoLimits.MaxBytes;
        // With 60 MiB on the disk and no other video under way, 200 - 60 leaves 140 MiB. The
        // result can be negative.
        return HouseAdCache.MaxBytes - Cache.TotalBytes() - others;
    }

    /// <summary>Lets at most a given number of transfers run at once; the others wait in order.</summary>
    internal sealed class DownloadGate(int slots)
    {
        /// <summary>
        /// First in, first out. The queue and the count are changed without a lock, so Enter and
        /// Leave need to be called from one thread.
        /// </summary>
        readonly Queue<Action> waiting = new();
        int running;

        public int Running => running;
        public int Waiting => waiting.Count;

        public void Enter(Action start)
        {
            // The slot is counted before start runs, because a transfer that fails immediately
            // calls Leave from inside it.
            if (running < slots) { running++; start(); }
            else waiting.Enqueue(start);
        }

        public void Leave()
        {
            if (running > 0) running--;
            // With 2 slots, both busy, and 3 waiting, one Leave drops the count to 1, starts the
            // oldest and ends at 2 with 2 waiting. Both conditions are read afresh on each turn,
            // since a started action may itself call Leave.
            while (running < slots && waiting.Count > 0)
            {
                running++;
                waiting.Dequeue()();
            }
        }
    }
}
