using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>One row of the achievements panel: title, reward, progress bar and the claim button, or the tick
/// once claimed.</summary>
public sealed class AchivmentRow : Behaviour
{
    public int id;
    public int max;

    /// <summary>The gems the claim pays.</summary>
    public int gem;

    /// <summary>The key prefix: counter = prefix + id, claimed flag = prefix + "Get" + id.</summary>
    public string stringPrefs = AchivmentManager.DefaultPrefix;

    public TextLabel txtTitle = null!;
    public TextLabel txtGem = null!;
    public TextLabel txtSlider = null!;
    public Button btnGet = null!;

    /// <summary>The tint of a claimed row.</summary>
    public Color inActvie = new(0.55f, 0.57f, 0.62f);

    public Image imgBack = null!;
    public Image imgSlider = null!;
    public SceneObject imgTik = null!;
    public SceneObject objSlider = null!;
    public SceneObject objGemIcon = null!;
    public SceneObject objGemTxt = null!;
    public AudioSource audioSource = null!;
    public Controller controller = null!;

    /// <summary>The manager that built the row; it rebuilds the panel after a claim.</summary>
    public AchivmentManager manager = null!;

    private PrefStore Prefs => Scene.Services.Prefs;

    private IntKey CounterKey => new(stringPrefs + NumberText.Int(id));

    private IntKey ClaimedKey => new(stringPrefs + "Get" + NumberText.Int(id));

    /// <summary>Fills the row from its definition and files it as claimed, in progress or complete.</summary>
    public void Setup(Achivment definition, string prefix, List<SceneObject> listAchvGet, List<SceneObject> listAchvDone, List<SceneObject> listAchv)
    {
        id = definition.id;
        max = definition.max;
        gem = definition.rewardGem;
        stringPrefs = prefix;
        txtTitle.Value = definition.title;
        txtGem.Value = NumberText.Int(gem);

        int c = Prefs.Get(CounterKey, 0);
        // A counter past its target shows a full bar and the target on both sides of the slash.
        imgSlider.FillAmount = Math.Min(1f, (float)c / max);
        txtSlider.Value = NumberText.Int(Math.Min(c, max)) + "/" + NumberText.Int(max);

        if (Prefs.Get(ClaimedKey, 0) == 1)
        {
            ShowClaimed();
            listAchvGet.Add(GameObject);
        }
        else if (c < max)
        {
            btnGet.Owner.Hide();
            listAchv.Add(GameObject);
        }
        else
        {
            btnGet.Owner.Show();
            manager.lblNew.Show();
            listAchvDone.Add(GameObject);
        }
    }

    /// <summary>The claim button: pays the reward once and moves the row to the end a second later.</summary>
    public void GetGift()
    {
        // The button only shows for a complete, unclaimed row; a stale press must not pay twice.
        if (Prefs.Get(ClaimedKey, 0) == 1 || Prefs.Get(CounterKey, 0) < max)
        {
            return;
        }
        audioSource.Play();
        Prefs.Add(PrefKeys.Gem, gem, 0.0);
        Prefs.Set(ClaimedKey, 1);
        controller.SetText();
        ShowClaimed();
        // Owned by the panel: closing it within the second leaves it closed; the next opening rebuilds anyway.
        manager.panel.After(1, manager.OpenPanel);
    }

    private void ShowClaimed()
    {
        imgBack.Color = inActvie;
        btnGet.Owner.Hide();
        objGemIcon.Hide();
        objGemTxt.Hide();
        objSlider.Hide();
        imgTik.Show();
    }
}
