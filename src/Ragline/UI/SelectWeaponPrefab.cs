using System.Globalization;
using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>One row of the pre-game weapon choice: a weapon the player owns, or the row without a weapon.</summary>
public sealed class SelectWeaponPrefab : Component
{
    public const string NoWeaponSprite = "no_weapon_sprite";
    public const string FrameSprite = "khung_nho";
    public const string ChosenFrameSprite = "khung_nho_chon";

    /// <summary>The icon is drawn at this share of the picture's own size.</summary>
    public const float IconScale = 0.65f;

    public int connectWeaponID = -1;
    [Wiring] public UISprite sprIcon { get; internal set; } = null!;
    [Wiring] public UISprite sprNen { get; internal set; } = null!;
    [Wiring] public Label lbName { get; internal set; } = null!;
    [Wiring] public Label lbLevel { get; internal set; } = null!;
    [Wiring] public IngameUI ingameUI { get; internal set; } = null!;

    /// <summary>Pixel size of a weapon picture, by sprite name, from whoever builds the row; the icon's own size when unknown.</summary>
    public Func<string, Vector2?>? PictureSize { get; internal set; }

    /// <summary>Fills the row for <paramref name="weaponData"/>, or for no weapon when it is none.</summary>
    public void SetItem(Weapon? weaponData, IngameUI ingameUI)
    {
        this.ingameUI = ingameUI;
        var badge = lbLevel.Owner.Parent;
        if (weaponData != null)
        {
            connectWeaponID = weaponData.id;
            lbName.Text = Texts.Get(weaponData.itemName);
            sprIcon.SpriteName = weaponData.sprName;
            if (PictureSize?.Invoke(weaponData.sprName) is Vector2 size)
            {
                sprIcon.Width = size.X;
                sprIcon.Height = size.Y;
            }
            sprIcon.Owner.LocalScale = new Vector3(IconScale);
            badge?.SetActive(true);
            lbLevel.Text = Texts.Get("Level ") + (PersistenData.GetWeaponLevel(weaponData.id) + 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            connectWeaponID = -1;
            lbName.Text = Texts.Get("No Weapon");
            sprIcon.SpriteName = NoWeaponSprite;
            badge?.SetActive(false);
        }
        Owner.LocalScale = Vector3.One;
        ShowUsing();
    }

    /// <summary>Frames the row as chosen when its weapon is the one the player starts with.</summary>
    public void ShowUsing()
    {
        sprNen.SpriteName = connectWeaponID == PersistenData.UsingWeapon ? ChosenFrameSprite : FrameSprite;
    }

    /// <summary>The row's button.</summary>
    public void ClickItem()
    {
        ingameUI.UseWeapon(connectWeaponID);
    }
}
