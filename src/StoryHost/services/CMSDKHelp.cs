using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>Keeps the running network clock going, corrects it by the length of a pause, and hands the queued
/// notifications to the device while the game is in the background.</summary>
public sealed class CMSDKHelp : GameBehaviour
{
    /// <summary>A debug-only object, removed in release builds.</summary>
    public GameObject? debugObj;
    public int gameHTtime;
    public int startHTtime;

    protected override void Awake()
    {
        if (SDKToolsGather.VersionCode == 3 && debugObj != null)
        {
            debugObj.SetActive(false);
            Destroy(debugObj);
        }
    }

    protected override void Update() => SDKToolsGather.UpdateTimeNum(0);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            startHTtime = (int)Time.realtimeSinceStartup;
            Debug.Log("游戏暂停 一切停止 ");
        }
        else
        {
            gameHTtime = (int)Time.realtimeSinceStartup - startHTtime;
            Daojishi_HT(gameHTtime);
            Debug.Log("游戏开始  万物生机 ");
        }
        LocalNotification.ApplyPause(paused);
    }

    public void Daojishi_HT(int num) => SDKToolsGather.UpdateTimeNum(num);
}
