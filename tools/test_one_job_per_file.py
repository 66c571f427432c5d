"""Checks that tools/one_job_per_file.py tells a job's companions from a second job."""

import contextlib
import io
import os
import sys
import tempfile
import unittest

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import one_job_per_file as check  # noqa: E402

BASES = """namespace Korvane;
public interface ICommand { }
public interface ICommand<TResult> { }
public interface ICommandHandler<TCommand> { }
public interface IFlow { }
public interface IFlowRunner<TFlow> { }
public abstract class Widget { }
public abstract class StatefulWidget : Widget { }
public abstract class ViewState<TWidget> { }
"""

CASES = [
    ("a command with its handler is one job", 0, """namespace Game;
public readonly record struct AttackCommand(string guid) : Korvane.ICommand<AttackResult>;
public readonly record struct AttackResult(int coins);
public sealed class AttackCommandHandler(Model m) : ICommandHandler<AttackCommand> { }
"""),
    ("two commands are two jobs", 1, """namespace Game;
public readonly record struct PauseCommand : ICommand;
public readonly record struct ResumeCommand : ICommand;
"""),
    ("a flow with its runner is one job", 0, """namespace Game;
public readonly record struct OpenShopFlow : IFlow;
public sealed class OpenShopFlowRunner(Features f) : IFlowRunner<OpenShopFlow> { }
"""),
    ("two runners in a namespace block are two jobs", 1, """namespace Game
{
    public sealed class ARunner : IFlowRunner<AFlow> { }
    public sealed class BRunner : IFlowRunner<BFlow> { }
}
"""),
    ("widgets through a base that takes constructor arguments count", 1, """namespace Game;
public abstract class ButtonWidget(string key) : Widget { }
public sealed class MaxedButtonWidget(string key) : ButtonWidget(key);
public sealed class UpgradeButtonWidget(string key) : ButtonWidget(key);
"""),
    ("a widget with its state, a private helper and a comment naming a class is one job", 0, """namespace Game;
// class NotAWidget : Widget is only text here
public sealed class ShopMenuWidget : StatefulWidget
{
    private sealed class Row : StatefulWidget { }
}
public sealed class ShopMenuState : ViewState<ShopMenuWidget> { var s = "class Fake : Widget"; }
internal sealed class HiddenWidget : Widget { }
"""),
]


class OneJobPerFileTests(unittest.TestCase):
    def test_cases(self):
        for name, broken, source in CASES:
            with self.subTest(name), tempfile.TemporaryDirectory() as root:
                with open(os.path.join(root, "Bases.cs"), "w", encoding="utf-8") as f:
                    f.write(BASES)
                with open(os.path.join(root, "Case.cs"), "w", encoding="utf-8") as f:
                    f.write(source)
                out, err = io.StringIO(), io.StringIO()
                sys.argv = ["one_job_per_file.py", root]
                with contextlib.redirect_stdout(out), contextlib.redirect_stderr(err):
                    code = check.main()
                self.assertEqual(broken, code, out.getvalue())
                self.assertEqual(broken, out.getvalue().count("Case.cs"), out.getvalue())


if __name__ == "__main__":
    unittest.main()
