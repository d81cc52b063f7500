using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// One of the old keeper's poems, full screen: a new page for each use of the bookcase, in the language of his notes
/// chosen at the opening. Interact, or a click, goes back to his bedroom, never in the first seconds.
/// </summary>
public class Poesia : Component
{
    public const string k_ShelfObject = "Estante";
    public const string k_ExitScene = "Quarto";

    /// <summary>The language of the old notes: 0 Portuguese, 1 English.</summary>
    public int lang;
    /// <summary>The bookcase's use count, 1 for the first poem.</summary>
    public int counter = 1;
    /// <summary>Seconds before a press is taken, so the press that opened the poem does not close it.</summary>
    public float timer = 2f;
    public SpriteRenderer? image;
    public List<Texture> poesiasPT = new();
    public List<Texture> poesiasEN = new();
    public List<Texture> poesias = new();
    /// <summary>Says how to put the poem down; shown once a press is taken.</summary>
    public GameObject? hint;

    bool leaving;

    protected override void Start()
    {
        image ??= GetComponent<SpriteRenderer>();
        hint?.SetActive(false);
        if (ObjectManager.instance is { } om)
        {
            lang = om.GetLang();
            counter = om.CheckCount(k_ShelfObject);
        }
        if (lang is not (0 or 1)) Log.Warning($"Poem '{GameObject.Path}': language {lang} has no poems; showing the English ones");
        poesias = (lang == 0 ? poesiasPT : poesiasEN) ?? new();
        int index = PoemIndex(counter, poesias.Count);
        if (index < 0) { Log.Error($"Poem '{GameObject.Path}' has no pictures for language {lang}"); return; }
        if (image != null) image.Texture = poesias[index];
    }

    /// <summary>The picture for a use count: the first before any use, the last once the list is read through; -1 without pictures.</summary>
    public static int PoemIndex(int uses, int count) => count <= 0 ? -1 : Math.Clamp(uses - 1, 0, count - 1);

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (leaving || timer >= 0f) return;
        if (hint != null && !hint.ActiveSelf) hint.SetActive(true);
        // A click anywhere on the poem puts it down too.
        if (!InputManager.InteractPressed && !PointerPlay.Clicked) return;
        leaving = true;
        SceneManager.LoadScene(k_ExitScene);
    }
}
