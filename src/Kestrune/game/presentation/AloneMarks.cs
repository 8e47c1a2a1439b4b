using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Presentation;

/// <summary>
/// For the assassin: a shattered sword on a disc in the upper-left corner of each enemy that cannot strike
/// back, which is the assassin's own rule (<see cref="Player_Assassin.CheckEnemyAlone"/>) asked
/// again every frame, so the marks follow the board as enemies come, go and move. Each mark
/// follows its enemy's place and scale, so it grows and shrinks with it. Other characters see none.
/// </summary>
public sealed class AloneMarks : Behaviour
{
    public const string ObjectName = "AloneMarks";
    public const string Sprite = "mark_alone";
    /// <summary>The mark's side in world units, and where it sits from the cell's centre.</summary>
    public const float Size = 0.56f;
    public static readonly Vector2 Corner = new(-0.45f, 0.45f);
    /// <summary>Where it sits instead when the disabled-skill marker holds the corner.</summary>
    public static readonly Vector2 BelowCorner = new(-0.45f, -0.02f);

    private SpriteRenderer[] marks = [];

    /// <summary>The enemies marked in the last frame, in board order.</summary>
    public IEnumerable<DO_EnemyScipt> Marked
    {
        get
        {
            for (var i = 0; i < marks.Length && marked[i] is not null; i++) yield return marked[i]!;
        }
    }

    private DO_EnemyScipt?[] marked = [];

    public static AloneMarks Build(World world, int cells)
    {
        var root = new GameObject(ObjectName);
        var m = root.AddComponent(new AloneMarks { marks = new SpriteRenderer[cells], marked = new DO_EnemyScipt?[cells] });
        for (var i = 0; i < cells; i++)
        {
            // On a disc like the number's, so it reads on any picture (a green goblin too). Over the
            // picture and the number, under the effects: a lock's veil dims it with its enemy.
            var go = new GameObject("Mark" + i);
            go.AddComponent(new SpriteRenderer { Sprite = "badge", Size = new Vector2(Size), Layer = DrawLayer.Object, Order = 5 });
            var icon = new GameObject("Icon");
            m.marks[i] = icon.AddComponent(new SpriteRenderer { Sprite = Sprite, Size = new Vector2(Size * 0.74f), Layer = DrawLayer.Object, Order = 6 });
            go.AddChild(icon);
            go.SetActive(false);
            root.AddChild(go);
        }
        world.Add(root);
        return m;
    }

    public override void Update()
    {
        var shown = 0;
        var game = GameManager.gameManager;
        if (game is { b_gameover: false, player: Player_Assassin assassin } && !EffectManager.IsUnseen(Engine))
        {
            var board = game.gameObjectManager.dungenObjList;
            for (var i = 0; i < board.Count && shown < marks.Length; i++)
            {
                if (board[i] is not DO_EnemyScipt { e_type: E_DO_TYPE.ENEMY, removeDungenObj: false } enemy || !enemy.GameObject.ActiveInHierarchy) continue;
                if (!assassin.CheckEnemyAlone(enemy)) continue;
                Place(shown++, enemy);
            }
        }
        for (var i = shown; i < marks.Length; i++)
        {
            marked[i] = null;
            marks[i].GameObject.Parent!.SetActive(false);
        }
    }

    private void Place(int i, DO_EnemyScipt enemy)
    {
        marked[i] = enemy;
        var mark = marks[i].GameObject.Parent!;
        mark.SetActive(true);
        var scale = enemy.GameObject.WorldScale;
        var corner = enemy.disableSkillIcon is { ActiveSelf: true } ? BelowCorner : Corner;
        mark.LocalPosition = enemy.Position + corner * scale;
        mark.LocalScale = scale;
    }
}
