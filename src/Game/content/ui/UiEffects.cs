/// <summary>The interface's small motions: cards and badges pop in, dimmers fade in, result stars appear in turn.</summary>
internal static class UiEffects
{
    /// <summary>Pops the element in each time it is shown.</summary>
    public static AnimationPopup Pop(GameObject go) => go.GetComponent<AnimationPopup>() ?? go.AddComponent<AnimationPopup>();

    /// <summary>A list on the panel that reveals the groups in turn; the groups' elements start hidden.</summary>
    public static AnimationPopupList Reveal(GameObject panel, bool plain, params GameObject[][] groups)
    {
        var list = panel.AddComponent<AnimationPopupList>();
        list.onlyAnimationList = plain;
        foreach (var g in groups)
        {
            var group = new AnimationPopupList.ChildList();
            foreach (var go in g)
            {
                go.SetActive(false);
                group.child.Add(go);
            }
            list.parentList.childList.Add(group);
        }
        return list;
    }

    /// <summary>The win and lose panels: the dimmer fades in, the card pops, the badge and the win's two side
    /// stars pop one after another.</summary>
    public static void DressResult(GameObject panel, bool win)
    {
        var dim = panel.GetComponent<Image>();
        if (dim != null) panel.AddComponent<ImageFadeIn>();
        var card = panel.transform.Find("Card");
        if (card != null) Pop(card.gameObject);
        var badge = panel.transform.Find("Badge");
        if (badge == null) return;
        Pop(badge.gameObject);
        if (!win)
        {
            Reveal(panel, true, new[] { badge.gameObject });
            return;
        }
        var left = Star(panel.transform, "Star Left", new Vector2(-150, 215));
        var right = Star(panel.transform, "Star Right", new Vector2(150, 215));
        Reveal(panel, true, new[] { badge.gameObject }, new[] { left }, new[] { right });
    }

    private static GameObject Star(Transform parent, string name, Vector2 pos)
    {
        var img = UiKit.Image(name, parent, Sprite.Icon(SpriteIcon.Star), new Color(1f, 0.84f, 0.25f), UiKit.Center, pos, new Vector2(96, 96));
        img.raycastTarget = false;
        Pop(img.gameObject);
        return img.gameObject;
    }
}
