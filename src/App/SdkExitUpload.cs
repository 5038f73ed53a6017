using System.Diagnostics;
using Hordekeep.Engine;
using VarnisSdk.Core;

namespace Hordekeep.App;

/// <summary>
/// At a normal exit the tracker gets one last, short upload of what is queued: on a desktop there is no
/// later resume in which the queue would go out. The main loop has ended, so the SDK's continuations are
/// pumped here until the upload ends or its time is up.
/// </summary>
internal static class SdkExitUpload
{
    public static void Run(int timeoutMs)
    {
        if (timeoutMs <= 0 || !VarnisSdk.Loglark.Loglark.IsUploading) return;
        try
        {
            // Started from the pump, so that the SDK's awaits come back to the main thread.
            Task<bool>? upload = null;
            MainThreadContext.Instance.Post(_ => upload = Varnis.FlushAndUpload(TimeSpan.FromMilliseconds(timeoutMs)), null);
            MainThreadContext.Instance.Pump();
            if (upload is null) return;
            // A little beyond the SDK's own limit, so that its time-out (not this one) ends a slow upload.
            var clock = Stopwatch.StartNew();
            while (!upload.IsCompleted && clock.ElapsedMilliseconds < timeoutMs + 500)
            {
                MainThreadContext.Instance.Pump();
                if (!upload.IsCompleted) Thread.Sleep(1);
            }
            MainThreadContext.Instance.Pump();
            if (upload.IsCompletedSuccessfully && !upload.Result) Log.Info("Some analytics records stay queued for the next start");
            else if (upload.IsFaulted) Log.Error($"The last upload before exit failed: {upload.Exception!.GetBaseException().Message}");
        }
        catch (Exception e)
        {
            Log.Error($"The last upload before exit failed: {e.Message}");
        }
    }
}
