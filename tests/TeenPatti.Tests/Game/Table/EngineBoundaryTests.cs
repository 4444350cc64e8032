/*
 * Guards the layering of the table code by reflection: the engine types must not hold the network
 * link or any view, neither in a field nor through a constructor. A second test checks the same on
 * a running controller.
 */
using System.Reflection;
using TeenPatti.Game.Net;
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

public class EngineBoundaryTests
{
    private static readonly Type[] Outside =
        [typeof(IRoomLink), typeof(ITableScreen), typeof(ISeatView), typeof(ILocalControls), typeof(ITableTexts), typeof(TeenPattiPhoton), typeof(TableViewRouter)];

    [Theory]
    [InlineData(typeof(TableEngine))]
    [InlineData(typeof(PlayerManagerPun))]
    [InlineData(typeof(BotManager))]
    [InlineData(typeof(BotManager.Data))]
    public void The_engine_holds_no_room_link_and_no_view(Type type)
    {
        // Private and static members are included, so backing fields of auto-properties count too.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var held = type.GetFields(all).Select(f => f.FieldType)
            .Concat(type.GetConstructors(all).SelectMany(c => c.GetParameters()).Select(p => p.ParameterType));
        // Matches a listed type itself and anything that derives from or implements it.
        Assert.DoesNotContain(held, t => Outside.Any(o => o.IsAssignableFrom(t)));
    }

    [Fact]
    public void The_controller_gives_its_engine_the_rooms_state_not_the_link()
    {
        var f = new TeenPatti.Tests.Client.Table.TableViewFixture();
        // Looks at the runtime object, so a link passed under another declared type would still be
        // caught.
        Assert.IsNotAssignableFrom<IRoomLink>(f.Main.Engine.Room);
        Assert.Equal(f.Link.LocalActor, f.Main.Engine.Room.LocalActor);
    }
}
