/*
 * Mirrors the enemy manager's count into the text component on the same object: Awake looks the
 * text up before subscribing, each count event rewrites it, and OnDestroy unsubscribes the same
 * handler.
 */
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>Shows how many characters are still alive in a royale match.</summary>
public sealed class EnemyCounter : Component
{
    UiText? enemyText;

    protected internal override void Awake()
    {
        enemyText = SceneObject.GetComponent<UiText>();
        EnemyManager.EventsOf(Engine).onEnemyCountChange += UpdateText;
    }

    protected internal override void OnDestroy() => EnemyManager.EventsOf(Engine).onEnemyCountChange -= UpdateText;

    public void UpdateText(int c)
    {
        if (enemyText != null) enemyText.Text = HudFormat.Int(c);
    }
}
