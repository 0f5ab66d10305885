"""Onion-skin check: consecutive frames overlaid faintly, to see motion arcs and spacing."""
import subprocess, sys
out, frames = sys.argv[1], sys.argv[2:]
args = ["convert", "-size", "300x360", "xc:#FFF4E0"]
for i, fr in enumerate(frames):
    args += ["(", fr, "-alpha", "set", "-channel", "A", "-evaluate", "multiply", "0.28", "+channel", ")", "-composite"]
args.append(out)
subprocess.run(args, check=True)
