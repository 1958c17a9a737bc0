"""A small HTTP server the download tests start on a free loopback port.

    python3 test_server.py ROOT      # prints "PORT <n>" once it listens on 127.0.0.1

  /files/<path>       a file under ROOT with its real Content-Type
  /type?ct=<value>    a small body with exactly that Content-Type header
  /notype             a small body without a Content-Type header
  /status/<code>      that status with a plain-text body
  /stall              headers and a few bytes, then nothing for a minute
  /cut                a Content-Length of 1000 and only 500 bytes before the connection closes
  /count?path=<p>     how many requests reached path <p> so far
It stops when its standard input closes.
"""
import http.server
import os
import sys
import threading
import time
import urllib.parse

ROOT = os.path.abspath(sys.argv[1])
TYPES = {".png": "image/png", ".jpg": "image/jpeg", ".jpeg": "image/jpeg", ".gif": "image/gif",
         ".mp4": "video/mp4", ".html": "text/html", ".zip": "application/zip", ".json": "application/json"}
counts = {}
lock = threading.Lock()


class Handler(http.server.BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def log_message(self, *args):
        pass

    def body(self, status, data, content_type=None, length=None):
        self.send_response(status)
        if content_type is not None:
            self.send_header("Content-Type", content_type)
        self.send_header("Content-Length", str(len(data) if length is None else length))
        self.end_headers()
        self.wfile.write(data)
        self.wfile.flush()

    def do_GET(self):
        url = urllib.parse.urlsplit(self.path)
        query = urllib.parse.parse_qs(url.query)
        with lock:
            counts[url.path] = counts.get(url.path, 0) + 1
        if url.path.startswith("/files/"):
            relative = urllib.parse.unquote(url.path[len("/files/"):])
            full = os.path.abspath(os.path.join(ROOT, relative))
            if not full.startswith(ROOT + os.sep) or not os.path.isfile(full):
                return self.body(404, b"not found\n", "text/plain")
            with open(full, "rb") as f:
                data = f.read()
            return self.body(200, data, TYPES.get(os.path.splitext(full)[1].lower(), "application/octet-stream"))
        if url.path == "/type":
            return self.body(200, b"typed body", query.get("ct", [""])[0])
        if url.path == "/notype":
            return self.body(200, b"untyped body")
        if url.path.startswith("/status/"):
            code = int(url.path[len("/status/"):])
            return self.body(code, f"status {code}\n".encode(), "text/plain")
        if url.path == "/stall":
            self.send_response(200)
            self.send_header("Content-Type", "image/png")
            self.send_header("Content-Length", "100000")
            self.end_headers()
            self.wfile.write(b"x" * 10)
            self.wfile.flush()
            time.sleep(60)
            return
        if url.path == "/cut":
            self.send_response(200)
            self.send_header("Content-Type", "image/png")
            self.send_header("Content-Length", "1000")
            self.end_headers()
            self.wfile.write(b"y" * 500)
            self.wfile.flush()
            self.close_connection = True
            return
        if url.path == "/count":
            with lock:
                n = counts.get(query.get("path", [""])[0], 0)
            return self.body(200, str(n).encode(), "text/plain")
        return self.body(404, b"no such route\n", "text/plain")


server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Handler)
server.daemon_threads = True
threading.Thread(target=server.serve_forever, daemon=True).start()
print(f"PORT {server.server_address[1]}", flush=True)
sys.stdin.read()
server.shutdown()
