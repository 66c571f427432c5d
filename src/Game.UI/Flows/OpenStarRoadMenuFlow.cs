using Game.Domain;
using Game.Domain.Defs.Tutorials;
using Korvane;
using Korvane.GameProperties;

namespace Game.UI.Flows;

/// <summary>Pushes the star road screen.</summary>
public readonly record struct OpenStarRoadMenuFlow : IFlow;

/// <summary>Shows the star road, offers its tutorials, and remembers the first visit (the submenu's badge counts on it).</summary>
public sealed class OpenStarRoadMenuFlowRunner(GamePropertiesModel gameProperties) : IFlowRunner<OpenStarRoadMenuFlow>
{
    public async Task Execute(FlowContext context, OpenStarRoadMenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        await NavigatorRoutes.PushStarRoadMenu(context.Root());
        await context.InitiateFlow(new ShowTutorialFow(TutorialPlacement.StarRoadMenu));
        if (!gameProperties.Get(GameProperties.Booleans.StarRoadVisited))
        {
            context.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.StarRoadVisited, true));
        }
    }
}
