/*
 * Covers how nodes, inputs and outputs are wired into a graph and how a connection yields a value.
 * Wiring is done by hand: Init ties a connection to its node, the node's list holds it, and each
 * link is entered on both of its ends. Values come from the output's ValueFunction, which GetValue
 * calls and casts to the requested type.
 */
namespace Tessara.Tests.core;

public class NodeGraphTests
{
    private sealed class Graph : NodeGraph { }

    private sealed class AddNode : Node { }

    [Fact]
    public void A_graph_links_outputs_to_inputs_many_to_many_and_nodes_count_their_connections()
    {
        var graph = new Graph();
        var source = new AddNode();
        var sink = new AddNode();
        graph.nodes.Add(source);
        graph.nodes.Add(sink);
        Assert.Equal((0, 0), (source.InputCount, source.OutputCount));

        var output = new NodeOutput();
        output.Init(source);
        source.outputs.Add(output);
        var in1 = new NodeInput();
        var in2 = new NodeInput();
        in1.Init(sink);
        in2.Init(sink);
        sink.inputs.Add(in1);
        sink.inputs.Add(in2);
        // A link is stored twice, once on each end. Filling one list does not fill the other, so
        // leaving out either Add would make the counts and the walk back from input to source
        // fail.
        foreach (NodeInput input in new[] { in1, in2 })
        {
            output.Inputs.Add(input);
            input.Outputs.Add(output);
        }

        Assert.Equal((0, 1), (source.InputCount, source.OutputCount));
        Assert.Equal(new[] { in1, in2 }, sink.Inputs);
        Assert.Equal(2, output.InputCount);
        Assert.Equal(1, in2.OutputCount);
        Assert.Same(sink, in2.ParentNode);
        Assert.Equal("connection", in2.name);
        Assert.Same(source, output.Inputs[0].Outputs[0].ParentNode);
    }

    [Fact]
    public void A_connection_without_a_value_function_or_with_a_null_result_gives_the_default()
    {
        var output = new NodeOutput();
        Assert.Null(output.GetValue<string>());
        Assert.Equal(0, output.GetValue<int>());
        // A null result must be caught before the cast, since unboxing null to int would throw
        // instead of giving 0.
        output.ValueFunction = () => null;
        Assert.Equal(0, output.GetValue<int>());
        Assert.Null(output.GetValue<object>());
    }

    [Fact]
    public void The_value_function_result_is_returned_as_the_asked_type_and_another_type_fails_the_cast()
    {
        var output = new NodeOutput { ValueFunction = () => 42 };
        Assert.Equal(42, output.GetValue<int>());
        Assert.Equal(42, output.GetValue<object>());
        // The result is a boxed int, and unboxing needs the exact type, so even the harmless
        // widening to long fails.
        Assert.Throws<InvalidCastException>(() => output.GetValue<long>());
        Assert.Throws<InvalidCastException>(() => output.GetValue<string>());
    }
}
