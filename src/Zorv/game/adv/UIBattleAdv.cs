using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Game.Battle;

namespace Zorv.Game.Adv;

/// <summary>
/// Plays a scenario inside the battle: message commands wait for a tap, a run of consecutive event commands starts
/// together and the player goes on when all of them have completed. The end, by the last command or by skip, runs
/// the end callback once.
/// </summary>
public sealed class UIBattleAdv : Behaviour
{
    public enum LogIndex
    {
        Config = 0,
        Scenario = 1,
    }

    [SerializeField]
    private AdvMessageWindowUI? messageWindowUI = null;

    [SerializeField]
    private AdvFadeUI? fadeUI = null;

    [SerializeField]
    private AdvCharacterUI[] charactersUI = [];

    private AdvModel model = new();
    private IAdvCommand[] commands = [];
    private int commandIndex;
    private int executionEventCommandCount;
    private int characterPositionIndex;
    private Action? onEnd;

    public AdvMessageWindowUI? MessageWindowUI => messageWindowUI;

    public AdvFadeUI? FadeUI => fadeUI;

    public AdvCharacterUI[] CharactersUI => charactersUI;

    public AdvModel Model => model;

    public int CharacterPositionIndex => characterPositionIndex;

    /// <summary>The commands of the loaded scenario, in playing order.</summary>
    public IReadOnlyList<IAdvCommand> Commands => commands;

    /// <summary>
    /// Reads a scenario document, replacing the model and the commands; a document of the wrong shape throws
    /// <see cref="FormatException"/> and leaves the loaded scenario as it was.
    /// </summary>
    public void LoadJson(string json, string imagePathBase, string? cookie)
    {
        object? document;
        try
        {
            document = JsonTree.Parse(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException($"the scenario is not JSON: {e.Message}", e);
        }
        if (document is not IReadOnlyList<object?> root || root.Count <= (int)LogIndex.Scenario)
            throw new FormatException("the scenario must be an array of the configuration and the commands");
        if (root[(int)LogIndex.Config] is not IReadOnlyList<object?> config || config.Count <= (int)AdvModel.Index.Character
            || config[(int)AdvModel.Index.Character] is not IReadOnlyList<object?> characters)
            throw new FormatException("the scenario's configuration must be an array that starts with the character list");
        if (root[(int)LogIndex.Scenario] is not IReadOnlyList<object?> scenario)
            throw new FormatException("the scenario's commands must be an array");

        var loaded = new AdvModel { ImagePathBase = imagePathBase, Cookie = cookie };
        foreach (var character in BattleLogLoader.CreateLogData<AdvCharacterModel>(characters)) loaded.Character.Add(character.Id, character);
        var list = new List<IAdvCommand>(scenario.Count);
        foreach (var element in scenario)
        {
            switch (element)
            {
                case IReadOnlyList<object?> message:
                    list.Add(ReadMessage(message));
                    break;
                case IReadOnlyDictionary<string, object?> data:
                    var command = new AdvEventCommand(data);
                    command.OnComplete += OnCompleteEventCommand;
                    list.Add(command);
                    break;
            }
        }
        model = loaded;
        commands = [.. list];
    }

    private static AdvMessageCommand ReadMessage(IReadOnlyList<object?> elements)
    {
        try
        {
            return new AdvMessageCommand(elements);
        }
        catch (InvalidCastException e)
        {
            throw new FormatException($"the elements of a message command must be texts or numbers: {e.Message}", e);
        }
    }

    /// <summary>Plays the loaded scenario from its first command; <paramref name="end"/> runs once when it ends.</summary>
    public void StartAdv(Action? end)
    {
        onEnd = end;
        messageWindowUI?.EngineObject.SetActive(false);
        InitializeCharactersUI();
        fadeUI?.SetActive(false);
        commandIndex = -1;
        executionEventCommandCount = 0;
        Next();
    }

    public void Next()
    {
        commandIndex++;
        if (commandIndex < commands.Length) ExecuteCommand();
        else End();
    }

    public void ExecuteCommand()
    {
        var command = commands[commandIndex];
        command.Execute(this);
        if (command is not AdvEventCommand) return;
        executionEventCommandCount++;
        if (commandIndex + 1 < commands.Length && commands[commandIndex + 1] is AdvEventCommand) Next();
    }

    [Callable]
    public void OnClickNextButton()
    {
        if (executionEventCommandCount > 0 || messageWindowUI is null) return;
        if (messageWindowUI.IsShowAllMessage()) Next();
        else messageWindowUI.ShowAllMessage();
    }

    [Callable]
    public void OnClickSkipButton() => End();

    public void OnCompleteEventCommand(IAdvCommand command)
    {
        executionEventCommandCount--;
        if (executionEventCommandCount <= 0) Next();
    }

    /// <summary>Every slot free and hidden; the next new speaker takes the first.</summary>
    public void InitializeCharactersUI()
    {
        foreach (var slot in charactersUI)
        {
            slot.SetCharacterId(0);
            slot.EngineObject.SetActive(false);
        }
        characterPositionIndex = 0;
    }

    public void UpdateCharacterPositionIndex()
    {
        characterPositionIndex++;
        if (characterPositionIndex >= charactersUI.Length) characterPositionIndex = 0;
    }

    /// <summary>
    /// A scenario ends once: later taps, completions of events still running and a second skip find no command left
    /// and no callback to run.
    /// </summary>
    private void End()
    {
        var end = onEnd;
        onEnd = null;
        commandIndex = commands.Length;
        end?.Invoke();
    }
}
