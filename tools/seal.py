#!/usr/bin/env python3
"""Opens and seals Flipside's saved progress, independently of the game.

The sealed form: two 8-byte PBKDF2-HMAC-SHA1 salts (10000 iterations, 32-byte keys; the first salt gives the
encryption key, the second the authentication key), a 16-byte IV, AES-256-CBC with PKCS #7 padding, then an
HMAC-SHA256 tag over everything before it; the whole in standard Base64.

The password comes from FLIPSIDE_SAVE_PASSWORD, or the game's default when that is unset or empty; it is never printed.

  seal.py open [--prefs DIR]      print the JSON of a sealed text read from stdin, or from DIR/prefs.json's "data"
  seal.py seal [--prefs DIR]      seal the JSON read from stdin; print it, or store it as DIR/prefs.json's "data"

Uses the `cryptography` package when present, else the `openssl` command for AES.
"""

import argparse
import base64
import hashlib
import hmac
import json
import os
import secrets
import subprocess
import sys

DEFAULT_PASSWORD = "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74"
MIN_PASSWORD_LENGTH = 12
SALT, IV, TAG, KEY, ITERATIONS = 8, 16, 32, 32, 10000


def password():
    value = os.environ.get("FLIPSIDE_SAVE_PASSWORD") or DEFAULT_PASSWORD
    if len(value) < MIN_PASSWORD_LENGTH:
        sys.exit(f"FLIPSIDE_SAVE_PASSWORD must hold at least {MIN_PASSWORD_LENGTH} characters")
    return value


def derive(secret, salt):
    return hashlib.pbkdf2_hmac("sha1", secret.encode("utf-8"), salt, ITERATIONS, KEY)


def aes_cbc(encrypt, key, iv, data):
    try:
        from cryptography.hazmat.primitives import padding
        from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes
    except ImportError:
        mode = "-e" if encrypt else "-d"
        result = subprocess.run(
            ["openssl", "enc", "-aes-256-cbc", mode, "-K", key.hex(), "-iv", iv.hex()],
            input=data, capture_output=True, check=False)
        if result.returncode != 0:
            raise ValueError("AES failed: " + result.stderr.decode(errors="replace").strip())
        return result.stdout
    cipher = Cipher(algorithms.AES(key), modes.CBC(iv))
    if encrypt:
        padder = padding.PKCS7(128).padder()
        context = cipher.encryptor()
        return context.update(padder.update(data) + padder.finalize()) + context.finalize()
    context = cipher.decryptor()
    unpadder = padding.PKCS7(128).unpadder()
    return unpadder.update(context.update(data) + context.finalize()) + unpadder.finalize()


def seal(plain, secret):
    if not plain:
        raise ValueError("nothing to seal")
    crypt_salt, auth_salt, iv = secrets.token_bytes(SALT), secrets.token_bytes(SALT), secrets.token_bytes(IV)
    body = crypt_salt + auth_salt + iv + aes_cbc(True, derive(secret, crypt_salt), iv, plain)
    return body + hmac.new(derive(secret, auth_salt), body, hashlib.sha256).digest()


def open_sealed(sealed, secret):
    """The plaintext, or None when the message is too short or not authentic."""
    if len(sealed) < 2 * SALT + IV + TAG:
        return None
    body, tag = sealed[:-TAG], sealed[-TAG:]
    expected = hmac.new(derive(secret, sealed[SALT:2 * SALT]), body, hashlib.sha256).digest()
    if not hmac.compare_digest(expected, tag):
        return None
    iv = sealed[2 * SALT:2 * SALT + IV]
    return aes_cbc(False, derive(secret, sealed[:SALT]), iv, body[2 * SALT + IV:])


def read_prefs(folder):
    with open(os.path.join(folder, "prefs.json"), "rb") as f:
        return json.loads(f.read().decode("utf-8"))


def write_prefs(folder, prefs):
    path = os.path.join(folder, "prefs.json")
    temporary = path + ".tmp"
    with open(temporary, "wb") as f:
        f.write(json.dumps(prefs, ensure_ascii=False, separators=(",", ":")).encode("utf-8"))
        f.flush()
        os.fsync(f.fileno())
    os.replace(temporary, path)


def main():
    parser = argparse.ArgumentParser(description="Open or seal Flipside's saved progress.")
    parser.add_argument("action", choices=["open", "seal"])
    parser.add_argument("--prefs", metavar="DIR", help="the game's data folder (its prefs.json key \"data\")")
    args = parser.parse_args()
    secret = password()

    if args.action == "open":
        text = read_prefs(args.prefs).get("data", "") if args.prefs else sys.stdin.read().strip()
        if not text:
            sys.exit("no saved progress")
        plain = open_sealed(base64.b64decode(text, validate=True), secret)
        if plain is None:
            sys.exit("the saved progress does not open with this password (damaged or sealed under another)")
        sys.stdout.write(plain.decode("utf-8") + "\n")
        return

    plain = sys.stdin.buffer.read().strip()
    json.loads(plain.decode("utf-8"))
    sealed = base64.b64encode(seal(plain, secret)).decode("ascii")
    if args.prefs:
        path = os.path.join(args.prefs, "prefs.json")
        prefs = read_prefs(args.prefs) if os.path.exists(path) else {}
        prefs["data"] = sealed
        os.makedirs(args.prefs, exist_ok=True)
        write_prefs(args.prefs, prefs)
    else:
        sys.stdout.write(sealed + "\n")


if __name__ == "__main__":
    main()
