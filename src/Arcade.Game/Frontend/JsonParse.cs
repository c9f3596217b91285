using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Engine.Web;

namespace Arcade.Game.Frontend;

/// <summary>A leaderboard entry in JSON form: an object with a string "name" and an integer "score".</summary>
public class JsonParse
{
    [System.Text.Json.Serialization.JsonIgnore]
    public Label? json;
    public string name = "";
    public int score;

    /// <summary>A new entry read from JSON text.</summary>
    public static JsonParse CreateFromJSON(string json) => JsonReader.FromJson<JsonParse>(json);
}
