// Scene changes as a data asset, so authored responses (a restart button, a level door) can load and unload scenes.
using Engine;

namespace Tinderbox.Managers;

public class ScriptableSceneManager : DataAsset
{
    /// <summary>Loads the scene with that build index, replacing the loaded scenes.</summary>
    public void ChangeScene(int index) => SceneManager.LoadScene(index, LoadSceneMode.Single);

    public void LoadScene(string name, LoadSceneMode mode)
    {
        Log.Info("try load scene " + name);
        if (SceneManager.IsLoaded(name))
        {
            Log.Info("Scene " + name + " is already loaded");
            return;
        }
        SceneManager.LoadScene(name, mode);
    }

    public void UnloadScene(string name)
    {
        if (SceneManager.IsLoaded(name))
        {
            SceneManager.UnloadSceneAsync(name);
            return;
        }
        Log.Info("Scene " + name + " is not loaded");
    }

    /// <summary>Boots the game again through the loading screen.</summary>
    public void Restart() => SceneManager.LoadScene(0, LoadSceneMode.Single);
}
