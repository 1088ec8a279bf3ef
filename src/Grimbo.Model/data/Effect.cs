namespace Grimbo.Model.Data;

/// <summary>Description of one battle status effect, looked up by the effect number (its position).</summary>
public sealed class Effect
{
    public int ID { get; }

    /// <summary>Icon index of the pop-up; −1 shows none.</summary>
    public int ImgID { get; }

    public string Name { get; }
    public string Text { get; }

    public Effect(int id, int imgId, string name, string text)
    {
        ID = id;
        ImgID = imgId;
        Name = name;
        Text = text;
    }

    /// <summary>Reads one record: skipped int, id, icon, name, description.</summary>
    public Effect(GameDataStream stream)
    {
        stream.readInt();
        ID = stream.readInt();
        ImgID = stream.readInt();
        Name = stream.readString();
        Text = stream.readString();
    }
}
