using System.Globalization;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>Writes the running level's number on a label of the play screen once the level is set up.</summary>
public sealed class LevelCaption : GameBehaviour
{
    public Text? Label;

    public string Prefix = "LEVEL ";

    protected override void Start()
    {
        if (Label is not null && GameManager.Instance is { ITCurrentLevel: > 0 } gm)
            Label.Value = Prefix + gm.ITCurrentLevel.ToString(CultureInfo.InvariantCulture);
    }
}
