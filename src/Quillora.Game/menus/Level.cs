/*
 * Drives one tile of the level grid. Creation collects the star objects and switches them off, and
 * start writes the tile's number. Every frame then copies score and stars from the Game_Manager
 * record at index into the tile, while LevelManager decides isUnlocked. A click reads that flag to
 * either load the run or open the locked window.
 */
using System.Globalization;

namespace Quillora.Game.Menus;

/// <summary>One button of the level select: its number, best score, stars and lock.</summary>
public class Level : Behaviour
{
    public SceneObject emptyStarsHolder = null!;
    public List<SceneObject?> emptyStars = new() { null, null, null };
    public SceneObject filledStarsHolder = null!;
    public List<SceneObject?> filledStars = new() { null, null, null };
    public new Text name = null!;
    public Text scoreCanvas = null!;
    public SceneObject lockedWindow = null!;
    public SceneObject Lock = null!;
    public string levelName = SceneNames.Level1;
    public int index;
    public int stars = 0;
    public int score = 0;
    public bool isUnlocked = false;
    public bool isPassed = false;

    /// <summary>
    /// Starts at a value no real score is expected to hold, so the first frame writes the text even
    /// for 0.
    /// </summary>
    int shownScore = int.MinValue;

    protected override void OnCreate()
    {
        var empties = Entries(emptyStarsHolder);
        // Entry 0 is skipped: stars begin at entry 1, so three stars need four entries.
        for (int i = 0; i + 1 < empties.Count && i < emptyStars.Count; i++)
        {
            emptyStars[i] = empties[i + 1];
            empties[i + 1].SetActive(false);
        }
        var filled = Entries(filledStarsHolder);
        // The scene orders the filled stars 1, 3, 2: the first to light is entry 1, the second entry 3.
        if (filled.Count > 1) filledStars[0] = filled[1];
        if (filled.Count > 3) filledStars[1] = filled[3];
        if (filled.Count > 2) filledStars[2] = filled[2];
        for (int i = 0; i + 1 < filled.Count && i < filledStars.Count; i++) filledStars[i]?.SetActive(false);
    }

    static List<SceneObject> Entries(SceneObject holder)
    {
        var list = new List<Transform>();
        holder.transform.Descendants(list);
        return list.ConvertAll(t => t.sceneObject);
    }

    protected override void OnStart()
    {
        // LevelManager sets index only after cloning the template, so it is read here, not in
        // OnCreate.
        name.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        lockedWindow = LevelManager.instance!.lockedWindow;
    }

    protected override void OnFrame()
    {
        var record = Game_Manager.instance.levels[index];
        score = record.score;
        stars = record.stars;
        if (score != shownScore)
        {
            scoreCanvas.text = score.ToString(CultureInfo.InvariantCulture);
            shownScore = score;
        }
        Lock.SetActive(!isUnlocked);
        for (int i = 0; i < emptyStars.Count; i++) emptyStars[i]?.SetActive(true);
        // Caps this tile's copy only; a record of 5 lights three stars.
        if (stars > 3) stars = 3;
        for (int i = 0; i < stars && i < filledStars.Count; i++) filledStars[i]?.SetActive(true);
    }

    public void OnClick()
    {
        var select = LevelManager.instance!;
        select.source.Play();
        if (isUnlocked)
        {
            // The tiles share one scene name, so this index tells the chosen level apart and is
            // stored before loading.
            Game_Manager.instance.dificult = index;
            LevelChanger.FadeOrLoad(levelName);
            return;
        }
        select.OpenWindow(lockedWindow);
        var button = sceneObject.GetComponentInChildren<Button>(true);
        if (button != null) select.AddButton(button.sceneObject);
    }
}
