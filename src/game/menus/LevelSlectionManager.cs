using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The simpler level list: a highlight per level, the first one shown half a second after the screen
/// opens, and a play button that goes on to build index 1.
/// </summary>
public sealed class LevelSlectionManager : Component
{
    public AudioClip selectSound;
    public AudioSource audi;
    public SceneObject[] imageButton = Array.Empty<SceneObject>();
    public static int indexLevel;
    public int firstUnlock;
    public bool once = true;
    public Level _selectedLevel;

    public override void Start() => audi = GetComponent<AudioSource>();

    Sequence _unlockStep;

    // One step at a time: several in flight would highlight the first entry again after the player chose another.
    public override void Update()
    {
        if (once && (_unlockStep == null || _unlockStep.IsDone)) _unlockStep = StartSequence(UnlockStep());
    }

    IEnumerator UnlockStep()
    {
        yield return Wait.Seconds(0.5f);
        firstUnlock = SavedProgress.Count(PrefKeys.UnlockNum, max: Math.Max(0, imageButton.Length - 1));
        imageButton[firstUnlock]?.SetActive(true);
        indexLevel = firstUnlock;
        once = false;
    }

    public void LevelSelectionButtons(int any)
    {
        for (int i = 0; i < imageButton.Length; i++)
        {
            if (i == any)
            {
                if (GameData.Instance.IsAlive())
                {
                    _selectedLevel = GameData.Instance.getSelectedLevel(0, any);
                    if (audi.IsAlive() && selectSound != null) audi.PlayOneShot(selectSound, 1f);
                    imageButton[any]?.SetActive(true);
                }
            }
            else imageButton[i]?.SetActive(false);
        }
    }

    public void PlayButton()
    {
        StartPanel.first = false;
        Scenes.Load(1);
    }
}
