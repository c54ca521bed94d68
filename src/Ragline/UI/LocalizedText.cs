using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// Keeps a fixed caption in the shown language: the label on the same object shows <see cref="Key"/>
/// through the string table, and again whenever the language changes.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>The English wording, the table's key.</summary>
    public string Key = "";

    private Label? label;

    protected internal override void Awake()
    {
        label = GetComponent<Label>();
        Texts.OnLanguageChanged += Relabel;
        Relabel();
    }

    protected internal override void OnDestroy() => Texts.OnLanguageChanged -= Relabel;

    /// <summary>Shows another English wording, translated.</summary>
    public void SetKey(string english)
    {
        Key = english;
        Relabel();
    }

    public void Relabel()
    {
        if (label.Exists()) label.Text = Texts.Get(Key);
    }
}
