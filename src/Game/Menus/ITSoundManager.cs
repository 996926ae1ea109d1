using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>
/// The one holder of the game's sound sources. The first one made in a run serves every scene;
/// copies placed in later scenes remove themselves at the end of the frame.
/// </summary>
public sealed class ITSoundManager : GameBehaviour
{
    private static ITSoundManager? instance;

    public AudioSource? ITGameBGMusic;
    public AudioSource? ITButtonClickSound;
    public AudioSource? ITLevelCompleteSound;
    public AudioSource? ITLevelFailSound;
    public AudioSource? ITCoinRewarded;
    public AudioSource? ITFirewaroksSound;
    public AudioSource? ITCheckPointSound;
    public AudioSource? ITTruckHornSound;
    public AudioSource? ITForkLifterSound;

    /// <summary>The live sound holder, or null when none has been made in this run.</summary>
    public static ITSoundManager? Instance => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
