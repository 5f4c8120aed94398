using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;

namespace StoryHost.Boot;

public sealed partial class GameStarter
{
    /// <summary>Copies a file shipped with the program (<paramref name="path"/>, relative to the streaming-assets folder)
    /// to the same place under the persistent folder, unless it is there already. A path leaving either folder is refused.</summary>
    public IEnumerator MoveAudioMovie(string path)
    {
        var source = FolderPath.Inside(Application.streamingAssetsPath, path);
        var target = FolderPath.Inside(Application.persistentDataPath, path);
        if (source == null || target == null)
        {
            Debug.LogError($"MoveAudioMovie: {path} leaves its folder");
            yield break;
        }
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, "diaryVideo"));
        if (File.Exists(target))
        {
            Debug.Log("Complete");
            yield break;
        }
        Debug.Log("输入目录===============" + source);
        Debug.Log("不存在文件夹");
        var read = File.ReadAllBytesAsync(source);
        while (!read.IsCompleted) yield return null;
        if (read.IsFaulted)
        {
            Debug.LogError($"MoveAudioMovie: {source} can't be read: {read.Exception?.GetBaseException().Message}");
            yield break;
        }
        var bytes = read.Result;
        Debug.Log("输出目录==========" + target);
        Debug.Log(bytes.Length + "数据长度");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
        Debug.Log("写入成功");
        Debug.Log("Complete");
    }
}
