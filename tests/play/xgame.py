"""Drives the real game in a window on a virtual screen, as a child would: finds things by name
through the game's --inspect output, taps, holds and drags them with xdotool, and takes
screenshots. Used by the play scripts beside it; needs Xvfb, xdotool and ImageMagick.

    from xgame import Game
    with Game("out/play/drink") as g:
        g.tap("IntroPanel/ButtonIntro")
        g.shot("home")
"""
import json, os, random, shutil, socket, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))



def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def start_house_server(out):
    """Builds and starts our house-ad server on a free port with a data folder of its own (its log
    beside OUT); returns the process and the port. The caller stops it."""
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/HouseAdServer"), "-c", "Release", "-v", "q", "-nologo"],
                   check=True, stdout=subprocess.DEVNULL)
    port = free_port()
    data = tempfile.mkdtemp(prefix="houseads-server-")
    os.makedirs(out, exist_ok=True)
    log = open(os.path.join(out, "..", os.path.basename(out) + "-server.log"), "w")
    proc = subprocess.Popen(["dotnet", os.path.join(ROOT, "src/HouseAdServer/bin/Release/net10.0/HouseAdServer.dll"),
                             "--port", str(port), "--data", data], stdout=log, stderr=subprocess.STDOUT)
    for _ in range(100):
        try:
            socket.create_connection(("127.0.0.1", port), timeout=0.2).close()
            return proc, port
        except OSError:
            if proc.poll() is not None:
                raise RuntimeError("the house-ad server did not start")
            time.sleep(0.2)
    raise RuntimeError("the house-ad server never listened")


def recording_opener(out):
    """A link opener that only records what it was given (how many arguments, the first), put
    first on PATH so that no browser starts. Returns the PATH to give the game and a function
    that reads the links opened so far."""
    bindir = os.path.abspath(out) + "-bin"
    os.makedirs(bindir, exist_ok=True)
    record = os.path.join(bindir, "opened.txt")
    if os.path.exists(record):
        os.remove(record)
    opener = os.path.join(bindir, "xdg-open")
    with open(opener, "w") as f:
        f.write('#!/bin/sh\nprintf "%%s|%%s\\n" "$#" "$1" >> "%s"\n' % record)
    os.chmod(opener, 0o755)

    def opened():
        return open(record).read().splitlines() if os.path.exists(record) else []
    return bindir + os.pathsep + os.environ.get("PATH", ""), opened


class Game:
    def __init__(self, out, size=(1280, 720), args=(), data=None, build=True, env=None, display=None):
        self.out = os.path.abspath(out)
        shutil.rmtree(self.out, ignore_errors=True)
        os.makedirs(self.out)
        self.size = size
        # XGAME_DATA plays on a data folder kept between runs (a warm art and sound cache)
        self.data = data or os.environ.get("XGAME_DATA") or os.path.join(self.out, "data")
        self.inspect = os.path.join(self.out, "inspect.json")
        self.shots = []
        if build:
            subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Game"), "-c", "Release", "-v", "q", "-nologo"],
                           check=True, stdout=subprocess.DEVNULL)
        # display= starts a virtual screen of that number (a free one of your own on a shared machine);
        # XGAME_DISPLAY plays on a virtual screen already running there instead of starting one
        existing = os.environ.get("XGAME_DISPLAY")
        self.display = display or existing or ":%d" % random.randint(700, 999)
        self.xvfb = None
        if display or not existing:
            self.xvfb = subprocess.Popen(["Xvfb", self.display, "-screen", "0", "%dx%dx24" % (size[0] + 100, size[1] + 100), "-nolisten", "tcp"],
                                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1)
        self.env = dict(os.environ, DISPLAY=self.display, XDG_DATA_HOME=self.data, **(env or {}))
        self.log = open(os.path.join(self.out, "game.log"), "w")
        self.proc = subprocess.Popen(["dotnet", os.path.join(ROOT, "src/Game/bin/Release/net10.0/Game.dll"),
                                      "--inspect", self.inspect, "--size", "%dx%d" % size] + list(args)
                                     # extra flags for measuring, e.g. XGAME_ARGS="--frame-log /tmp/frames.csv"
                                     + os.environ.get("XGAME_ARGS", "").split(),
                                     env=self.env, stdout=self.log, stderr=subprocess.STDOUT)
        self.wid = None
        for _ in range(120):
            r = self._x("search", "--onlyvisible", "--name", ".+", check=False)
            if r.strip():
                self.wid = r.split()[0]
                break
            if self.proc.poll() is not None:
                raise RuntimeError("the game ended before its window showed")
            time.sleep(1)
        if not self.wid:
            raise RuntimeError("no window")
        self._x("windowmove", self.wid, "0", "0", check=False)
        time.sleep(0.5)

    def _x(self, *args, check=True):
        r = subprocess.run(["xdotool"] + list(args), env=self.env, capture_output=True, text=True)
        if check and r.returncode != 0:
            raise RuntimeError("xdotool %s: %s" % (" ".join(args), r.stderr))
        return r.stdout

    # --- what is on the screen -------------------------------------------------------------
    def objects(self):
        try:
            with open(self.inspect) as f:
                return json.load(f).get("objects", [])
        except (OSError, ValueError):
            return []

    def node(self, suffix, pointer=None):
        """The last drawn (top-most) object whose path ends with `suffix`."""
        found = None
        for o in self.objects():
            if o.get("rect") and o["path"].endswith(suffix) and (pointer is None or o.get("pointer") == pointer):
                found = o
        return found

    def wait(self, suffix, timeout=20.0, pointer=None):
        end = time.time() + timeout
        while time.time() < end:
            n = self.node(suffix, pointer)
            if n:
                return n
            time.sleep(0.15)
        raise RuntimeError("%s never appeared" % suffix)

    def gone(self, suffix, timeout=20.0):
        end = time.time() + timeout
        while time.time() < end:
            if not self.node(suffix):
                return
            time.sleep(0.15)
        raise RuntimeError("%s never went away" % suffix)

    def center(self, target):
        if isinstance(target, tuple):
            return target
        r = self.wait(target)["rect"]
        return (int(r["x"] + r["w"] / 2), int(r["y"] + r["h"] / 2))

    # --- a child's hands ---------------------------------------------------------------------
    def move(self, p):
        self._x("mousemove", "--window", self.wid, str(p[0]), str(p[1]))

    def tap(self, target, settle=0.4):
        p = self.center(target)
        self.move(p); time.sleep(0.08)
        self._x("mousedown", "1"); time.sleep(0.1); self._x("mouseup", "1")
        time.sleep(settle)

    def hold(self, target, seconds, settle=0.3):
        p = self.center(target)
        self.move(p); time.sleep(0.08)
        self._x("mousedown", "1"); time.sleep(seconds); self._x("mouseup", "1")
        time.sleep(settle)

    def drag(self, source, dest, seconds=0.8, steps=24, settle=0.4):
        a, b = self.center(source), self.center(dest)
        self.move(a); time.sleep(0.08)
        self._x("mousedown", "1"); time.sleep(0.1)
        for i in range(1, steps + 1):
            self.move((a[0] + (b[0] - a[0]) * i // steps, a[1] + (b[1] - a[1]) * i // steps))
            time.sleep(seconds / steps)
        time.sleep(0.1)
        self._x("mouseup", "1")
        time.sleep(settle)

    def rub(self, target, radius=120, seconds=2.0, steps=60):
        """Rubs back and forth over a target with the button held."""
        cx, cy = self.center(target)
        self.move((cx - radius, cy)); time.sleep(0.05)
        self._x("mousedown", "1")
        for i in range(steps):
            t = i / steps
            x = cx + int(radius * (1 if (i // 6) % 2 else -1) * (1 - 2 * ((i % 6) / 6)))
            y = cy + int(radius * 0.6 * (2 * t - 1))
            self.move((x, y)); time.sleep(seconds / steps)
        self._x("mouseup", "1")
        time.sleep(0.3)

    def shot(self, name):
        path = os.path.join(self.out, name + ".png")
        subprocess.run(["import", "-window", self.wid, path], env=self.env, check=False,
                       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        self.shots.append(path)
        print("shot", path, flush=True)
        return path

    # Error lines the game writes by design here: the sandbox ad network fills nine requests in ten.
    EXPECTED_ERRORS = ("OnAdFailedToLoad: No fill",)

    def errors(self):
        self.log.flush()
        with open(os.path.join(self.out, "game.log")) as f:
            return [l.rstrip() for l in f if l.startswith("[error]") and not any(e in l for e in self.EXPECTED_ERRORS)]

    # --- the end -----------------------------------------------------------------------------
    def close(self):
        code = None
        if self.proc.poll() is None and self.wid:
            subprocess.run([sys.executable, os.path.join(ROOT, "tests/smoke/wm_close.py"), self.wid], env=self.env, check=False)
            try:
                code = self.proc.wait(timeout=15)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        else:
            code = self.proc.poll()
        if self.xvfb:
            self.xvfb.kill()
        self.log.close()
        return code

    def __enter__(self):
        return self

    def __exit__(self, *exc):
        code = self.close()
        if exc[0] is None and code not in (0, None):
            raise RuntimeError("the game exited with code %s" % code)
